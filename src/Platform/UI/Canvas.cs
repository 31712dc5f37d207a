using System.Numerics;

namespace HerdRun.Platform;

public enum CanvasMode { Screen, World }

/// <summary>
/// The root of on-screen controls. A screen canvas covers the 1080 × 1920 reference screen, scaled to the window;
/// a world canvas floats at its object in the scene, facing the camera (the crowd's counter).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode = CanvasMode.Screen;
    /// <summary>Higher draws on top and takes presses first.</summary>
    public int SortOrder;
    /// <summary>World canvas: its size in reference pixels, and world units per reference pixel.</summary>
    public Vector2 Size = new(400, 160);
    public float WorldScale = 0.01f;

    public static Canvas? Of(SceneObject o)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
