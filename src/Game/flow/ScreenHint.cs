using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A teaching hint placed on the road where what it explains stands. The level's hint panel shows its text
/// on the screen while the crowd runs up to it and a little past it.
/// </summary>
public sealed class ScreenHint : Component
{
    public string text = "";
    /// <summary>Shown from this far before its place...</summary>
    public float before = 45f;
    /// <summary>...until this far past it.</summary>
    public float after = 25f;

    public bool Covers(float crowdZ)
    {
        float z = Transform.Position.Z;
        return crowdZ >= z - before && crowdZ <= z + after;
    }
}
