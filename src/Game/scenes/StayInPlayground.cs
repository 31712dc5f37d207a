using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>
/// Keeps a driven object inside the playground's rectangle on the ground: a fence holds it at the edge, or
/// the edge wraps it round to the opposite side. Added after the mover, so it judges the frame's move.
/// </summary>
public sealed class StayInPlayground : Behaviour
{
    public float MinX = -3f, MaxX = 3f, MinZ = -2f, MaxZ = 8f;
    /// <summary>Wrap round (things that never stop) instead of fencing in (things the player drives).</summary>
    public bool Wrap;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        if (Wrap)
        {
            p.X = WrapInto(p.X, MinX, MaxX);
            p.Z = WrapInto(p.Z, MinZ, MaxZ);
        }
        else
        {
            p.X = Math.Clamp(p.X, MinX, MaxX);
            p.Z = Math.Clamp(p.Z, MinZ, MaxZ);
        }
        if (p != Transform.Position) Transform.Position = p;
    }

    private static float WrapInto(float v, float min, float max)
    {
        float span = max - min;
        if (span <= 0 || (v >= min && v <= max)) return v;
        float r = (v - min) % span;
        return (r < 0 ? r + span : r) + min;
    }
}
