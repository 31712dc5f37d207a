using System.Numerics;
using HerdRun.Game.Scenes;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>Draws the confetti: each bit a small turning paper rectangle that flips (narrows) as it spins, fading at the end.</summary>
public static class ConfettiDrawer
{
    public static void Draw(Confetti confetti, UiMap map)
    {
        foreach (var p in confetti.Pieces)
        {
            float fade = Math.Clamp((p.Life - p.Age) / 0.4f, 0f, 1f);
            float flip = 0.35f + 0.65f * MathF.Abs(MathF.Cos(p.Age * 7f + p.Spin));
            var at = map.Origin + p.Position * map.Scale;
            float w = p.Size * map.Scale, h = p.Size * 0.55f * flip * map.Scale;
            var color = Renderer.ToColor(p.Color) with { A = (byte)(p.Color.A * fade) };
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2, h / 2), p.Angle * 180f / MathF.PI, color);
        }
    }
}
