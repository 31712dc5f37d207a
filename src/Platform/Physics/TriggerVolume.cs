using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>A volume that reports when another volume begins to overlap it. Its layer decides what it meets.</summary>
public abstract class TriggerVolume : Component
{
    private Vector3 _center;
    private int _layer;

    /// <summary>Centre offset in the object's own axes.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public int Layer { get => _layer; set { _layer = value; ShapeChanged(); } }

    [NotCopied, ResetOnReuse] internal long Uid;
    // While registered: the world, the handle of its slot there, the next volume on the same object, and whether
    // a new world shape is already asked for.
    [NotCopied, ResetOnReuse] internal PhysicsWorld? World;
    [NotCopied, ResetOnReuse] internal int Handle = -1;
    [NotCopied, ResetOnReuse] internal TriggerVolume? NextOnObject;
    [NotCopied, ResetOnReuse] internal bool QueuedDirty;

    internal abstract VolumeShape WorldShape();

    /// <summary>The world keeps every volume's world shape; it works one out again only when told something changed.</summary>
    private protected void ShapeChanged()
    {
        if (World is { } w && !QueuedDirty) w.QueueDirty(this);
    }

    private protected override void OnEnabledFlagChanged() => World?.RefreshVolume(this);

    // Heard first as a crowd of thousands goes: compiled for speed from that first call, as the destroy around it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void LiveStateChanged() => World?.RefreshVolume(this);

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
}

public sealed class SphereVolume : TriggerVolume
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override VolumeShape WorldShape() => new()
    {
        Layer = Layer,
        IsBox = true,
        Center = WorldCenter,
        HalfSize = Vector3.Abs(Size * Transform.LossyScale) * 0.5f,
    };
}
