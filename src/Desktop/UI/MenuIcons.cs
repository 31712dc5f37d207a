using System.Numerics;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>The front end's icons: exit, the level grid, the steering finger and a little crowd.</summary>
public static class MenuIcons
{
    public static readonly string[] Names = ["exit", "levels", "finger", "crowd"];

    /// <summary>Draws the named icon of side <paramref name="s"/> centred on <paramref name="o"/>; false for a name it doesn't know.</summary>
    public static bool Draw(string name, Vector2 o, float s, float line, Color c)
    {
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;
        switch (name)
        {
            case "exit":
                // A power mark: a ring open at the top with a bar through the gap.
                Raylib.DrawRing(o, 0.26f * s, 0.26f * s + line * 1.3f, -150, 150, 28, c);
                Raylib.DrawLineEx(P(0, -0.42f), P(0, -0.06f), line * 1.4f, c);
                return true;
            case "levels":
                for (int row = 0; row < 3; row++)
                    for (int col = 0; col < 3; col++)
                        Raylib.DrawRectangleRounded(new Rectangle(P(-0.36f + col * 0.26f, -0.36f + row * 0.26f), new Vector2(0.2f, 0.2f) * s), 0.3f, 4, c);
                return true;
            case "finger":
                Finger(P, s, c);
                return true;
            case "crowd":
                Crowd(P, s, c);
                return true;
            default:
                return false;
        }
    }

    // A pointing hand seen from the back: the raised index finger, the curled fist, a cuff; arrows either side say "drag".
    private static void Finger(Func<float, float, Vector2> P, float s, Color c)
    {
        var skin = new Color(255, 224, 196, (int)c.A);
        var rim = new Color(40, 48, 70, (int)c.A);
        void Round(float x, float y, float w, float h, Color col) =>
            Raylib.DrawRectangleRounded(new Rectangle(P(x, y), new Vector2(w, h) * s), 1f, 10, col);
        Round(-0.095f, -0.47f, 0.19f, 0.55f, rim);
        Round(-0.075f, -0.45f, 0.15f, 0.52f, skin);
        Round(-0.2f, -0.05f, 0.4f, 0.36f, rim);
        Round(-0.18f, -0.03f, 0.36f, 0.32f, skin);
        Raylib.DrawRectangleRounded(new Rectangle(P(-0.17f, 0.28f), new Vector2(0.34f, 0.14f) * s), 0.4f, 6, new Color(58, 134, 255, (int)c.A));
        Raylib.DrawTriangle(P(-0.46f, -0.28f), P(-0.3f, -0.18f), P(-0.3f, -0.38f), rim);
        Raylib.DrawTriangle(P(0.46f, -0.28f), P(0.3f, -0.38f), P(0.3f, -0.18f), rim);
    }

    // Three rows of round-headed soldiers, the front ones bigger.
    private static void Crowd(Func<float, float, Vector2> P, float s, Color c)
    {
        var head = new Color((byte)(c.R + (255 - c.R) * 0.5f), (byte)(c.G + (255 - c.G) * 0.5f), (byte)(c.B + (255 - c.B) * 0.5f), c.A);
        for (int row = 0; row < 3; row++)
        {
            int count = 5 - row;
            float size = 0.1f + row * 0.025f;
            float y = -0.18f + row * 0.15f;
            for (int i = 0; i < count; i++)
            {
                float x = (i - (count - 1) / 2f) * size * 1.7f;
                Raylib.DrawRectangleRounded(new Rectangle(P(x - size * 0.5f, y), new Vector2(size, size * 1.2f) * s), 0.4f, 6, c);
                Raylib.DrawCircleV(P(x, y - size * 0.15f), size * 0.42f * s, head);
            }
        }
    }
}
