/*
 * Builds the pieces of a screen out of scene objects. ScreenCanvas makes a root; most other
 * builders create a named child under the object they are given, place it by anchor, offset and
 * size, and attach what it shows. Larger pieces reuse smaller ones: CardAt goes through ImageAt,
 * and Button puts its face on its own object, then hangs an icon and a Label beneath it.
 */
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The screen controls both scenes are made of: canvases, panels, cards, labels and buttons.</summary>
public static class UiKit
{
    public static readonly Sprite Grey = new("ButtonGrey", Rgba.Hex(0x5b6b84), SpriteShape.RoundedRect, roundness: 0.45f);
    public static readonly Rgba Gold = Rgba.Hex(0xffc93c);

    public static SceneObject ScreenCanvas(Engine engine, string name, int sortOrder)
    {
        var o = engine.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Screen;
        canvas.SortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// Makes a new sprite on every call, named after the object, with the colour in the sprite
    /// itself; the other overload reuses an existing sprite and colours it through Tint.
    /// </summary>
    public static UIImage Image(SceneObject o, Rgba color, SpriteShape shape = SpriteShape.RoundedRect, string icon = "", float roundness = 0.35f)
    {
        var image = o.AddComponent<UIImage>();
        image.sprite = new Sprite(o.Name, color, shape, icon, roundness);
        return image;
    }

    public static UIImage Image(SceneObject o, Sprite sprite, Rgba? tint = null)
    {
        var image = o.AddComponent<UIImage>();
        image.sprite = sprite;
        image.Tint = tint ?? Rgba.White;
        return image;
    }

    /// <summary>A full-screen panel that dims the scene behind it.</summary>
    public static SceneObject DimPanel(SceneObject canvas, string name)
    {
        var panel = canvas.CreateChild(name);
        panel.AddComponent<UIRect>().Stretch();
        var dim = Image(panel, Sprites.Backdrop, Rgba.Black.WithAlpha(150));
        dim.Dim = true;
        return panel;
    }

    /// <summary>An image of <paramref name="sprite"/> placed in its parent.</summary>
    public static SceneObject ImageAt(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        Image(o, sprite);
        return o;
    }

    /// <summary>
    /// The anchor is fixed at the parent's middle, so position is an offset from there.
    /// </summary>
    public static SceneObject CardAt(SceneObject parent, Vector2 position, Vector2 size) =>
        ImageAt(parent, "Card", Sprites.PanelDark, new Vector2(0.5f, 0.5f), position, size);

    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Rgba? color = null)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Rgba.White;
        return label;
    }

    /// <summary>A white label that fills its parent.</summary>
    public static TextLabel FillLabel(SceneObject parent, string text, float fontSize)
    {
        var label = Parts.Stretched(parent, "Label").AddComponent<TextLabel>();
        label.text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A rounded button with an icon and/or a caption, bound to <paramref name="onClick"/>.</summary>
    public static UIButton Button(SceneObject parent, string name, string caption, Sprite? icon, Sprite face,
        Vector2 anchor, Vector2 position, Vector2 size, Action onClick, params string[] shortcuts)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        Image(o, face);
        var button = o.AddComponent<UIButton>();
        button.onClick = onClick;
        button.Shortcuts = shortcuts;
        bool withCaption = caption.Length > 0;
        if (icon is not null)
        {
            var i = o.CreateChild("Icon");
            // Taken from the shorter side so the icon fits the face: a 400 x 100 button gets a 62
            // x 62 icon.
            float side = MathF.Min(size.X, size.Y) * 0.62f;
            // Beside a caption the icon is anchored to the left edge, 55 units in on that same
            // button; alone it sits in the middle.
            var iconAt = withCaption ? new Vector2(size.Y * 0.55f, 0) : Vector2.Zero;
            i.AddComponent<UIRect>().Place(withCaption ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0.5f), iconAt, new Vector2(side, side));
            Image(i, icon);
        }
        if (withCaption)
        {
            // Moving the caption by half of this and narrowing it by the whole keeps its right
            // edge on the button's: at 400 x 100 with an icon it is 50, so the caption is 350
            // wide, centred 25 right of the middle.
            float left = icon is not null ? size.Y * 0.5f : 0;
            Label(o, "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(left / 2, 0), new Vector2(size.X - left, size.Y), size.Y * 0.42f);
        }
        return button;
    }

    /// <summary>The panel's buttons pop in each time it shows.</summary>
    public static ScaleMe PopIn(SceneObject panel, IEnumerable<SceneObject> buttons, float step = 0.2f)
    {
        var pop = panel.AddComponent<ScaleMe>();
        // Copied into an array, so a lazy sequence runs once here and later changes to the
        // caller's collection have no effect.
        pop.buttons = buttons.ToArray();
        pop.buttonQueDelay = step;
        return pop;
    }
}
