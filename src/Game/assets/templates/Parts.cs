using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Small building blocks for templates and scenes: shaped children and floating labels.</summary>
public static class Parts
{
    public static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Rgba color, Vector3 size, Vector3 at,
        bool translucent = false, bool lit = true)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = at;
        var shape = o.AddComponent<MeshShape>();
        shape.Shape = kind;
        shape.Color = color;
        shape.Size = size;
        shape.Translucent = translucent;
        shape.Lit = lit;
        return o;
    }

    /// <summary>A label on a world canvas that floats at <paramref name="at"/> and faces the camera.</summary>
    public static TextLabel WorldLabel(SceneObject parent, string name, string text, Vector3 at, Vector2 size, float worldScale,
        float fontSize, Rgba color, Rgba? backdrop = null)
    {
        var root = parent.CreateChild(name);
        root.Transform.LocalPosition = at;
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Size = size;
        canvas.WorldScale = worldScale;
        if (backdrop is { } tint)
        {
            var back = root.CreateChild("Backdrop");
            back.AddComponent<UIRect>().Stretch();
            var image = back.AddComponent<UIImage>();
            image.sprite = new Sprite(name + "Backdrop", tint, SpriteShape.RoundedRect, "", 0.5f);
            image.Tint = Rgba.White;
        }
        var textObject = root.CreateChild("Text");
        textObject.AddComponent<UIRect>().Stretch();
        var label = textObject.AddComponent<TextLabel>();
        label.text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Outline = true;
        return label;
    }
}
