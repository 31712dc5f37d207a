using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>The largest 9:16 rectangle that fits the window, centred; bars fill the rest.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public const float Aspect = InputState.ReferenceWidth / InputState.ReferenceHeight;

    public Vector2 Origin => new(X, Y);
    public Vector2 Size => new(Width, Height);

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale => Width / InputState.ReferenceWidth;

    public static ViewRect Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new ViewRect(0, 0, 1, 1 / Aspect);
        float w = windowWidth, h = windowWidth / Aspect;
        if (h > windowHeight)
        {
            h = windowHeight;
            w = windowHeight * Aspect;
        }
        // Whole pixels keep the 3D viewport and the UI on the same grid.
        w = MathF.Max(1, MathF.Floor(w));
        h = MathF.Max(1, MathF.Floor(h));
        return new ViewRect(MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), w, h);
    }

    public Vector2 ToWindow(Vector2 reference) => Origin + reference * Scale;
}
