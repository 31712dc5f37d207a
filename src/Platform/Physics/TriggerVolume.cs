using System.Numerics;

namespace HerdRun.Platform;

/// <summary>A volume that reports when another volume begins to overlap it. Its layer decides what it meets.</summary>
public abstract class TriggerVolume : Component
{
    /// <summary>Centre offset in the object's own axes.</summary>
    public Vector3 Center;
    public int Layer;

    [NotCopied, ResetOnReuse] internal long Uid;

    // The world shape of the last step, kept while nothing it was worked out from has changed: the volume's
    // own numbers, its object's transform and its parent's (a root's or a root's child's only: deeper chains
    // are worked out every step).
    [NotCopied, ResetOnReuse] private VolumeShape _shape;
    [NotCopied, ResetOnReuse] private bool _shapeKept;
    [NotCopied, ResetOnReuse] private Vector3 _shapeCenter;
    [NotCopied, ResetOnReuse] private int _shapeLayer;
    [NotCopied, ResetOnReuse] private Vector3 _shapeSize;
    [NotCopied, ResetOnReuse] private Transform? _shapeParent;
    [NotCopied, ResetOnReuse] private int _shapeVersion;
    [NotCopied, ResetOnReuse] private int _shapeParentVersion;

    internal abstract VolumeShape WorldShape();

    internal override void ResetForReuse(bool enabled)
    {
        base.ResetForReuse(enabled);
        _shapeKept = false;
        _shapeParent = null;
    }

    /// <summary>The numbers of the volume's own shape besides its centre and layer (a radius, a size).</summary>
    private protected abstract Vector3 SizeNumbers { get; }

    /// <summary>This step's world shape, worked out again only when something it depends on changed.</summary>
    internal VolumeShape CurrentShape()
    {
        var t = Transform;
        var parent = t.Parent;
        if (_shapeKept && t.Version == _shapeVersion && ReferenceEquals(parent, _shapeParent)
            && (parent is null || (parent.Version == _shapeParentVersion && parent.Parent is null))
            && Center == _shapeCenter && Layer == _shapeLayer && SizeNumbers == _shapeSize)
            return _shape;

        _shape = WorldShape();
        _shapeKept = parent is null || parent.Parent is null;
        _shapeCenter = Center;
        _shapeLayer = Layer;
        _shapeSize = SizeNumbers;
        _shapeParent = parent;
        _shapeVersion = t.Version;
        _shapeParentVersion = parent?.Version ?? 0;
        return _shape;
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
}

public sealed class SphereVolume : TriggerVolume
{
    public float Radius = 0.5f;

    private protected override Vector3 SizeNumbers => new(Radius, 0, 0);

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

    private protected override Vector3 SizeNumbers => Size;

    internal override VolumeShape WorldShape() => new()
    {
        Layer = Layer,
        IsBox = true,
        Center = WorldCenter,
        HalfSize = Vector3.Abs(Size * Transform.LossyScale) * 0.5f,
    };
}
