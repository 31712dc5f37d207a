/*
 * Turns an icon name into a few Raylib shapes. Draw sets up a square space with its origin at the
 * rectangle's centre, y pointing down and the shorter side as 1; the cases place their points in
 * it through the local function P, so an icon scales without distortion. Names not handled here go
 * on to MenuIcons with the same centre, side and line width. Several triangles are wound clockwise
 * on screen, which culling would drop, so callers must draw with backface culling off, as
 * UiRenderer.Begin arranges.
 */
using System.Numerics;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>The game's icons, drawn from shapes in one colour, centred in a rectangle.</summary>
public static class Icons
{
    /// <summary>
    /// Draw doesn't consult this list; UiRenderer prints it when a name is unknown. A new icon
    /// needs both a case in the switch and an entry here.
    /// </summary>
    public static readonly string[] Names = ["pause", "play", "sound", "sound-off", "music", "music-off", "retry", "home", "next", "ad", "star", .. MenuIcons.Names];

    /// <summary>Draws the named icon; false for a name it doesn't know (nothing is drawn).</summary>
    public static bool Draw(string name, Rectangle r, Color c, Fonts fonts)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Maps fractions of the side to pixels: with s = 100 and the centre at (200, 300),
        // P(-0.27, -0.3) is (173, 270).
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;
        // Nine per cent of the side, but at least 1.5 pixels, so strokes stay visible when s is
        // under about 17.
        float line = MathF.Max(1.5f, s * 0.09f);

        switch (name)
        {
            case "pause":
                Bar(P(-0.27f, -0.3f), 0.2f * s, 0.6f * s, c);
                Bar(P(0.07f, -0.3f), 0.2f * s, 0.6f * s, c);
                return true;
            case "play":
                Raylib.DrawTriangle(P(-0.22f, -0.32f), P(-0.22f, 0.32f), P(0.34f, 0), c);
                return true;
            case "sound":
                Speaker(P, s, c);
                // Ring angles are degrees from the right-hand axis, so -50 to 50 makes waves that
                // open away from the cone.
                Raylib.DrawRing(P(0.04f, 0), 0.14f * s, 0.14f * s + line, -50, 50, 16, c);
                Raylib.DrawRing(P(0.04f, 0), 0.28f * s, 0.28f * s + line, -50, 50, 16, c);
                return true;
            case "sound-off":
                Speaker(P, s, c);
                Raylib.DrawLineEx(P(0.1f, -0.14f), P(0.38f, 0.14f), line, c);
                Raylib.DrawLineEx(P(0.1f, 0.14f), P(0.38f, -0.14f), line, c);
                return true;
            case "music":
                Note(P, s, line, c);
                return true;
            case "music-off":
                Note(P, s, line, c);
                Raylib.DrawLineEx(P(-0.4f, -0.4f), P(0.4f, 0.4f), line * 1.2f, c);
                return true;
            case "retry":
                Raylib.DrawRing(o, 0.22f * s, 0.22f * s + line * 1.4f, 60, 360, 24, c);
                // The arrowhead sits where the arc opens, pointing along it.
                Raylib.DrawTriangle(P(0.08f, -0.42f), P(0.08f, -0.04f), P(0.34f, -0.24f), c);
                return true;
            case "home":
                Raylib.DrawTriangle(P(-0.42f, -0.02f), P(0, -0.4f), P(0.42f, -0.02f), c);
                // The walls start at -0.06, just above the roof's lower edge at -0.02, so no gap
                // shows between them.
                Raylib.DrawRectangleV(P(-0.28f, -0.06f), new Vector2(0.56f, 0.42f) * s, c);
                Raylib.DrawRectangleV(P(-0.08f, 0.12f), new Vector2(0.16f, 0.24f) * s, Darker(c));
                return true;
            case "next":
                Raylib.DrawRectangleV(P(-0.34f, -0.1f), new Vector2(0.4f, 0.2f) * s, c);
                Raylib.DrawTriangle(P(0.04f, -0.3f), P(0.04f, 0.3f), P(0.38f, 0), c);
                return true;
            case "ad":
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(o.X - 0.42f * s, o.Y - 0.28f * s, 0.84f * s, 0.56f * s), 0.35f, 8, line, c);
                float size = 0.34f * s;
                var m = fonts.Measure("AD", size);
                fonts.Draw("AD", o - m / 2, size, c);
                return true;
            case "star":
                Star(o, 0.46f * s, 0.2f * s, c);
                return true;
            default:
                return MenuIcons.Draw(name, o, s, line, c);
        }
    }

    private static void Bar(Vector2 topLeft, float w, float h, Color c) =>
        Raylib.DrawRectangleRounded(new Rectangle(topLeft.X, topLeft.Y, w, h), 0.4f, 6, c);

    private static void Speaker(Func<float, float, Vector2> P, float s, Color c)
    {
        Raylib.DrawRectangleV(P(-0.36f, -0.11f), new Vector2(0.16f, 0.22f) * s, c);
        Raylib.DrawTriangle(P(-0.22f, -0.11f), P(0.0f, -0.32f), P(0.0f, 0.32f), c);
        Raylib.DrawTriangle(P(-0.22f, -0.11f), P(0.0f, 0.32f), P(-0.22f, 0.11f), c);
    }

    private static void Note(Func<float, float, Vector2> P, float s, float line, Color c)
    {
        Raylib.DrawCircleV(P(-0.2f, 0.24f), 0.12f * s, c);
        Raylib.DrawCircleV(P(0.22f, 0.16f), 0.12f * s, c);
        // Each stem stands just inside the right edge of its note head: -0.2 + 0.12 is -0.08, and
        // the stem is at -0.09.
        Raylib.DrawLineEx(P(-0.09f, 0.24f), P(-0.09f, -0.3f), line, c);
        Raylib.DrawLineEx(P(0.33f, 0.16f), P(0.33f, -0.38f), line, c);
        Raylib.DrawLineEx(P(-0.09f, -0.28f), P(0.33f, -0.36f), line * 1.6f, c);
    }

    private static void Star(Vector2 centre, float outer, float inner, Color c)
    {
        // The first tip is at -90 degrees, straight up with y pointing down, and the others follow
        // every 72. Notches lie 36 degrees either side of a tip, so neighbouring points share one.
        for (int i = 0; i < 5; i++)
        {
            // Each point is two triangles between the centre, its tip and the notches either side.
            float tip = -MathF.PI / 2 + i * MathF.Tau / 5;
            var t = centre + new Vector2(MathF.Cos(tip), MathF.Sin(tip)) * outer;
            var a = centre + new Vector2(MathF.Cos(tip - MathF.PI / 5), MathF.Sin(tip - MathF.PI / 5)) * inner;
            var b = centre + new Vector2(MathF.Cos(tip + MathF.PI / 5), MathF.Sin(tip + MathF.PI / 5)) * inner;
            Raylib.DrawTriangle(centre, a, t, c);
            Raylib.DrawTriangle(centre, t, b, c);
        }
    }

    /// <summary>
    /// The cast drops the fraction, so 255 becomes 140. Alpha is kept, so the door fades with the
    /// house.
    /// </summary>
    private static Color Darker(Color c) => new((byte)(c.R * 0.55f), (byte)(c.G * 0.55f), (byte)(c.B * 0.55f), c.A);
}
