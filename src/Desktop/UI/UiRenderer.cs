/*
 * Draws canvases by walking their objects in draw order and mapping each UIRect to window pixels
 * through a UiMap. A frame draws the world canvases first and the screen canvases last, because
 * the screen pass also advances the outlined-label cache to its next frame. Both passes run
 * between Begin and End, which set and restore the scissor and culling state. DrawObject then
 * paints an object's image, slider, label and confetti in that order, shrinking whatever belongs
 * to a pressed button.
 */
using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>Reference pixels to window pixels: an offset and a uniform scale.</summary>
public readonly record struct UiMap(Vector2 Origin, float Scale)
{
    /// <summary>
    /// With origin (100, 0) and scale 0.5, a 300 × 100 box at (200, 400) becomes 150 × 50 at (200,
    /// 200).
    /// </summary>
    public Rectangle Map(Vector2 min, Vector2 size) =>
        new(Origin.X + min.X * Scale, Origin.Y + min.Y * Scale, size.X * Scale, size.Y * Scale);
}

/// <summary>
/// Draws the on-screen controls of every screen canvas (scaled from the 1080 × 1920 reference into the view)
/// and the world canvases as flat text at their projected place in the scene.
/// </summary>
public sealed class UiRenderer(Fonts fonts, GameLog log) : IDisposable
{
    /// <summary>
    /// Shared by PressScale for boxes and PressFactor for text, so both shrink alike.
    /// </summary>
    private const float PressedScale = 0.94f;
    /// <summary>
    /// Owned here and holds GPU textures, so Dispose must run before the window closes.
    /// </summary>
    private readonly OutlinedText _outlined = new(fonts);
    /// <summary>Outlined labels held as ready textures.</summary>
    public int KeptLabels => _outlined.KeptCount;

    /// <summary>
    /// Scratch lists reused from frame to frame to avoid allocating; each is cleared before it is
    /// filled.
    /// </summary>
    private readonly List<SceneObject> _order = new();
    private readonly List<(Canvas Canvas, float Depth)> _world = new();

    public void DrawScreenCanvases(Engine engine, ViewRect view)
    {
        Begin(view);
        var map = new UiMap(view.Origin, view.Scale);
        foreach (var canvas in engine.UI.ScreenCanvases(engine))
        {
            _order.Clear();
            UISystem.DrawOrder(canvas.Object, _order);
            foreach (var o in _order) DrawObject(o, map, view);
        }
        End();
        // The screen's canvases come last in a frame, after the world's.
        _outlined.NextFrame();
    }

    public void DrawWorldCanvases(Engine engine, CameraView camera, ViewRect view)
    {
        _world.Clear();
        foreach (var c in engine.All<Canvas>())
            if (c.Mode == CanvasMode.World && c.IsActiveAndEnabled && camera.Depth(c.Transform.Position) > 0.2f)
                _world.Add((c, camera.Depth(c.Transform.Position)));
        // Leaves before Begin, so a frame without world canvases costs no batch flush or state
        // change.
        if (_world.Count == 0) return;
        // Farthest first: nothing here tests depth, so nearer canvases must be painted over
        // farther ones.
        _world.Sort((a, b) => b.Depth.CompareTo(a.Depth));

        Begin(view);
        foreach (var (canvas, depth) in _world)
        {
            if (!camera.TryProject(canvas.Transform.Position, view, out var centre)) continue;
            // Shrinks with distance like the scene, but never past readable or into a wall of text.
            float scale = camera.PixelsPerUnit(depth, view) * canvas.WorldScale * canvas.Transform.LossyScale.Y;
            // With a view scale of 0.5 the result stays between 0.225 and 0.8.
            scale = Math.Clamp(scale, view.Scale * 0.45f, view.Scale * 1.6f);
            // Puts the middle of the canvas on the projected point: a 200 × 100 canvas at scale
            // 0.5 around (400, 300) starts at (350, 275).
            var map = new UiMap(centre - canvas.Size / 2 * scale, scale);
            _order.Clear();
            UISystem.DrawOrder(canvas.Object, _order);
            // The canvas's own object is skipped, unlike in the screen pass.
            foreach (var o in _order)
                if (o != canvas.Object) DrawObject(o, map, view);
        }
        End();
    }

    private static void Begin(ViewRect view)
    {
        // Raylib queues shapes, so what is already waiting is flushed before culling changes.
        // Culling goes off because UI triangles are wound both ways.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
    }

    private static void End()
    {
        Raylib.EndScissorMode();
        // The queue must be empty before culling returns, or clockwise triangles still waiting
        // would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawObject(SceneObject o, UiMap map, ViewRect view)
    {
        // Objects without a UIRect have no box to draw in, so they are passed over.
        if (o.GetComponent<UIRect>() is not { } rect) return;
        var (min, size) = rect.ScreenRect();
        (min, size) = PressScale(o, min, size);
        // The press shrink is applied in reference pixels, before mapping, so it works the same
        // for screen and world canvases.
        var r = map.Map(min, size);
        var button = o.GetComponent<UIButton>();

        if (o.GetComponent<UIImage>() is { enabled: true } image) DrawImage(image, r, button, view);
        if (o.GetComponent<Slider>() is { enabled: true } slider) DrawSlider(slider, r);
        if (o.GetComponent<TextLabel>() is { enabled: true } label && label.text.Length > 0)
            DrawLabel(label, r, map.Scale * o.Transform.LossyScale.Y * PressFactor(o), view);
        if (o.GetComponent<Game.Scenes.Confetti>() is { enabled: true } confetti) ConfettiDrawer.Draw(confetti, map);
    }

    // A held button shrinks a little, with everything on it.
    private static (Vector2, Vector2) PressScale(SceneObject o, Vector2 min, Vector2 size)
    {
        // Climbs from the object itself to the nearest pressed button, stopping at the canvas, and
        // pulls the box towards that button's centre. With the centre at 500, a box from 400 to
        // 600 becomes 406 to 594.
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<UIButton>() is { Pressed: true } && p.GetComponent<UIRect>() is { } br)
            {
                var (bMin, bSize) = br.ScreenRect();
                var c = bMin + bSize / 2;
                return (c + (min - c) * PressedScale, size * PressedScale);
            }
            if (p.GetComponent<Canvas>() is not null) break;
        }
        return (min, size);
    }

    /// <summary>
    /// Text is sized by font and not by its box, so DrawLabel needs the same shrink as a number; 1
    /// means no pressed button above.
    /// </summary>
    private static float PressFactor(SceneObject o)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<UIButton>() is { Pressed: true }) return PressedScale;
            if (p.GetComponent<Canvas>() is not null) break;
        }
        return 1;
    }

    private void DrawImage(UIImage image, Rectangle r, UIButton? button, ViewRect view)
    {
        var sprite = image.sprite;
        // An image without a sprite starts from white, so its tint alone decides the colour.
        var color = Multiply(sprite?.Color ?? Rgba.White, image.Tint);
        if (button is not null)
        {
            // Disabled wins over pressed, and pressed over hovered.
            if (!button.Interactable) color = Greyed(color);
            else if (button.Pressed) color = Shade(color, 0.8f);
            else if (button.Hovered) color = Lighten(color, 0.16f);
        }
        var c = Renderer.ToColor(color);

        // A dimming image covers the whole view whatever its own box, so this comes before the
        // empty-box check.
        if (image.Dim)
        {
            Raylib.DrawRectangle((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height, c);
            return;
        }
        if (r.Width <= 0 || r.Height <= 0) return;
        switch (sprite?.Shape)
        {
            // Also taken when there is no sprite at all, since the shape is then null.
            case null:
                Raylib.DrawRectangleRec(r, c);
                break;
            case SpriteShape.RoundedRect:
                float roundness = Math.Clamp(sprite.Roundness, 0, 1);
                // The lip is painted first, 7% of the height lower, so only its bottom edge shows.
                // A pressed button loses it and looks pushed in.
                if (button is not null && !button.Pressed)
                {
                    // Buttons stand on a darker lip, like a toy key.
                    var lip = new Rectangle(r.X, r.Y + r.Height * 0.07f, r.Width, r.Height);
                    Raylib.DrawRectangleRounded(lip, roundness, 10, Renderer.ToColor(Shade(color, 0.7f)));
                }
                Raylib.DrawRectangleRounded(r, roundness, 10, c);
                if (button is not null)
                {
                    // A soft highlight across the top half gives the key its shine.
                    var shine = new Rectangle(r.X + r.Width * 0.04f, r.Y + r.Height * 0.06f, r.Width * 0.92f, r.Height * 0.42f);
                    // The highlight fades with the button: alpha 255 gives 40, 128 gives 20.
                    Raylib.DrawRectangleRounded(shine, roundness, 10, new Color(255, 255, 255, (int)(40 * color.A / 255)));
                }
                break;
            case SpriteShape.Circle:
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float radius = MathF.Min(r.Width, r.Height) / 2;
                if (button is not null && !button.Pressed)
                    Raylib.DrawCircleV(centre + new Vector2(0, radius * 0.12f), radius, Renderer.ToColor(Shade(color, 0.7f)));
                Raylib.DrawCircleV(centre, radius, c);
                break;
            case SpriteShape.Icon:
                DrawIcon(sprite, r, c);
                break;
        }
        // A face with an icon (a switch, a round button) carries it in white on its middle.
        if (sprite is { Shape: not SpriteShape.Icon, Icon.Length: > 0 })
        {
            // A 100 × 200 face gets a 62-pixel icon at offset (19, 69).
            float side = MathF.Min(r.Width, r.Height) * 0.62f;
            var onFace = new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
            DrawIcon(sprite, onFace, new Color(255, 255, 255, (int)color.A));
        }
    }

    private void DrawIcon(Sprite sprite, Rectangle r, Color c)
    {
        // This runs again every frame, so the warning is keyed by icon name to be logged once.
        if (!Icons.Draw(sprite.Icon, r, c, fonts))
            log.WarnOnce("icon:" + sprite.Icon, $"Sprite \"{sprite.Name}\" asks for an icon \"{sprite.Icon}\" the renderer doesn't know (known: {string.Join(", ", Icons.Names)}).");
    }

    private static void DrawSlider(Slider slider, Rectangle r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        Raylib.DrawRectangleRounded(r, 1f, 12, Renderer.ToColor(slider.Background));
        float inset = r.Height * 0.18f;
        // A 400 × 40 bar has an inset of 7.2 and 385.6 pixels of track, so a fraction of 0.5 fills
        // 192.8.
        var inner = new Rectangle(r.X + inset, r.Y + inset, (r.Width - 2 * inset) * slider.Fraction, r.Height - 2 * inset);
        if (inner.Width > 1) Raylib.DrawRectangleRounded(inner, 1f, 12, Renderer.ToColor(slider.Fill));
        // Without interaction the slider is a plain progress bar and gets no knob.
        if (!slider.Interactable) return;
        // The knob sits on the end of the fill, and its diameter is 1.7 times the bar's height, so
        // it reaches outside the box.
        var knob = new Vector2(r.X + inset + (r.Width - 2 * inset) * slider.Fraction, r.Y + r.Height / 2);
        float radius = r.Height * 0.85f;
        Raylib.DrawCircleV(knob + new Vector2(0, radius * 0.12f), radius, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(knob, radius, Color.White);
        Raylib.DrawCircleV(knob, radius * 0.55f, Renderer.ToColor(slider.Fill));
    }

    private void DrawLabel(TextLabel label, Rectangle r, float scale, ViewRect view)
    {
        float size = label.FontSize * scale;
        // Text under 4 pixels is left out.
        if (size < 4) return;
        var measured = fonts.Measure(label.text, size);
        // Too long for its box: shrink to fit rather than spill.
        if (measured.X > r.Width && r.Width > 0)
        {
            // Text 300 wide in a 200 box goes from size 30 to 20. It is measured again because
            // alignment and the outline texture use the new size.
            size *= r.Width / measured.X;
            measured = fonts.Measure(label.text, size);
        }
        float x = label.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - measured.X,
            _ => r.X + (r.Width - measured.X) / 2,
        };
        // Whole pixels are what OutlinedText.Draw expects, as it copies its texture with point
        // filtering.
        var at = new Vector2(MathF.Round(x), MathF.Round(r.Y + (r.Height - measured.Y) / 2));
        var color = Renderer.ToColor(label.Color);
        // The view goes along because baking a label ends the scissor and has to set it again.
        if (label.Outline) _outlined.Draw(label.text, at, measured, size, color, view);
        else fonts.Draw(label.text, at, size, color);
    }

    public void Dispose() => _outlined.Dispose();

    private static Rgba Multiply(Rgba a, Rgba b) => SceneBatcher.Multiply(a, b);
    /// <summary>
    /// Factors must stay within 0 to 1 for the result to fit a byte; 255 at 0.7 gives 178.
    /// </summary>
    private static Rgba Shade(Rgba c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
    /// <summary>
    /// Moves each channel part of the way to white: 100 at 0.16 becomes 124.
    /// </summary>
    private static Rgba Lighten(Rgba c, float f) =>
        new((byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);
    private static Rgba Greyed(Rgba c)
    {
        // Weighted brightness, with weights adding up to 100. Pure red gives 76, and averaging
        // with it yields (165, 38, 38) at 70% of the alpha.
        byte g = (byte)((c.R * 30 + c.G * 59 + c.B * 11) / 100);
        return new Rgba((byte)((c.R + g) / 2), (byte)((c.G + g) / 2), (byte)((c.B + g) / 2), (byte)(c.A * 0.7f));
    }
}
