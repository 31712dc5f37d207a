using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// One trigger volume in world space, refilled by the engine every physics step.
/// Boxes are axis-aligned; touching counts as overlapping for every shape pair.
/// </summary>
public struct VolumeShape
{
    /// <summary>Collision layer, 0..31.</summary>
    public int Layer;

    /// <summary>True for an axis-aligned box, false for a sphere.</summary>
    public bool IsBox;

    /// <summary>World centre.</summary>
    public Vector3 Center;

    /// <summary>Sphere radius in world units (unused for boxes).</summary>
    public float Radius;

    /// <summary>Box half extents in world units (unused for spheres).</summary>
    public Vector3 HalfSize;

    public static VolumeShape Sphere(int layer, Vector3 center, float radius) =>
        new() { Layer = layer, Center = center, Radius = radius };

    public static VolumeShape Box(int layer, Vector3 center, Vector3 halfSize) =>
        new() { Layer = layer, IsBox = true, Center = center, HalfSize = halfSize };

    /// <summary>
    /// A volume the search can trust: layer in range, finite numbers, no negative size.
    /// Anything else is skipped rather than allowed to poison the grid.
    /// </summary>
    public readonly bool IsValid
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)Layer > LayerTable.MaxLayer || !IsFinite(Center))
                return false;
            return IsBox
                ? IsFinite(HalfSize) && HalfSize.X >= 0 && HalfSize.Y >= 0 && HalfSize.Z >= 0
                : float.IsFinite(Radius) && Radius >= 0;
        }
    }

    /// <summary>Exact overlap test, touching included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Overlaps(in VolumeShape a, in VolumeShape b)
    {
        if (!a.IsBox && !b.IsBox)
        {
            float reach = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= reach * reach;
        }
        if (a.IsBox && b.IsBox)
        {
            Vector3 gap = Vector3.Abs(a.Center - b.Center) - (a.HalfSize + b.HalfSize);
            return gap.X <= 0 && gap.Y <= 0 && gap.Z <= 0;
        }
        return a.IsBox ? SphereTouchesBox(b, a) : SphereTouchesBox(a, b);
    }

    private static bool SphereTouchesBox(in VolumeShape sphere, in VolumeShape box)
    {
        Vector3 closest = Vector3.Clamp(sphere.Center, box.Center - box.HalfSize, box.Center + box.HalfSize);
        return Vector3.DistanceSquared(sphere.Center, closest) <= sphere.Radius * sphere.Radius;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
