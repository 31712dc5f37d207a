using System.Numerics;

namespace HerdRun.Platform;

/// <summary>A volume that reports when another volume begins to overlap it. Its layer decides what it meets.</summary>
public abstract class TriggerVolume : Component
{
    /// <summary>Centre offset in the object's own axes.</summary>
    public Vector3 Center;
    public int Layer;

    [NotCopied] internal long Uid;

    internal abstract VolumeShape WorldShape();

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
}

public sealed class SphereVolume : TriggerVolume
{
    public float Radius = 0.5f;

    internal override VolumeShape WorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return new VolumeShape
        {
            Layer = Layer,
            IsBox = false,
            Center = WorldCenter,
            Radius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
        };
    }
}

/// <summary>A box volume, kept axis-aligned in the world (the track's gates and lines are never turned).</summary>
public sealed class BoxVolume : TriggerVolume
{
    public Vector3 Size = Vector3.One;

    internal override VolumeShape WorldShape() => new()
    {
        Layer = Layer,
        IsBox = true,
        Center = WorldCenter,
        HalfSize = Vector3.Abs(Size * Transform.LossyScale) * 0.5f,
    };
}
