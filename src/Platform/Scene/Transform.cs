using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace HerdRun.Platform;

/// <summary>Where a scene object is: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children { get { if (PendingEffects != 0) BuildEffects(); return _children; } }
    public int ChildCount { get { if (PendingEffects != 0) BuildEffects(); return _children.Count; } }
    public Transform GetChild(int index) { if (PendingEffects != 0) BuildEffects(); return _children[index]; }

    // Effects copied onto this object and not built yet (see Engine.CopyEffect): whoever looks at the children
    // gets them built first. On a destroyed object it may stay above the number that wait. The count is looked at
    // where the children are asked for, so the usual case (none waiting) costs no call.
    internal int PendingEffects;

    private void BuildEffects()
    {
        if (Object.Engine is not { } engine) return;
        engine.BuildEffects();
        if (Object.IsDestroyed) engine.BuildGoneEffects();
    }

    /// <summary>The children that stand built, for the engine's own walks that deal with the waiting ones apart.</summary>
    internal int BuiltChildCount => _children.Count;
    internal Transform BuiltChild(int index) => _children[index];
    internal List<Transform> BuiltChildren => _children;

    /// <summary>Takes a local place and an already normalized rotation as a copy placed in the world worked them out.</summary>
    internal void SetLocalPlace(Vector3 position, Quaternion normalized)
    {
        SetLocalPos(position);
        if (SameBits(normalized, _localRotation)) return;
        _localRotation = normalized;
        Changed();
    }

    // While a physics body moves this root object, its position lives in the physics world's flat arrays,
    // so a step moves thousands of shots without touching their objects.
    internal PhysicsWorld? Driver;
    internal int DriverSlot;

    // Registered trigger volumes on this object (linked through the volumes) and on it and below it: a change here
    // has to refresh their world shapes, and a change where there are none costs nothing.
    internal TriggerVolume? FirstVolume;
    internal int OwnVolumes;
    internal int VolumesBelow;
    internal bool QueuedMoved;
    // Only the place changed since it was queued: what hangs on it moves by the same offsets.
    internal bool MovedOnly;
    // Moves on whenever a volume joins or leaves this tree, so a list of the volumes below can be kept until then.
    internal int VolumesStamp;
    internal PhysicsWorld.VolumesBelowRoot? KeptVolumes;
    // On a root: moves on at every change of place, turn, scale or parent anywhere in its tree, so a world place worked
    // out below it holds until then.
    internal long TreeStamp;
    // On a root: the same, but for its own moves. What hangs below a running crowd (every member's muzzle, asked for on
    // every tap) keeps its offset from the root's position until something else changes.
    internal long InnerStamp;

    private Vector3 LocalPos
    {
        get => Driver is { } w ? w.BodyPosition(DriverSlot) : _localPosition;
        set
        {
            if (Driver is { } w) w.SetBodyPosition(DriverSlot, value);
            else _localPosition = value;
        }
    }

    // Writing back the very same numbers (a crowd standing still sets its place every frame) is no change, so
    // nothing placed under it is worked out again.
    public Vector3 LocalPosition { get => LocalPos; set => SetLocalPos(value); }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (SameBits(q, _localRotation)) return;
            _localRotation = q;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale)) return;
            _localScale = value;
            Changed();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPos : Parent.TransformPoint(LocalPos);
        set => SetLocalPos(Parent is null ? value : Parent.InverseTransformPoint(value));
    }

    private void SetLocalPos(Vector3 value)
    {
        if (SameBits(value, LocalPos)) return;
        LocalPos = value;
        Changed(positionOnly: true);
    }

    // Compared as whole registers: a clash's touch path asks this several times a touch, and a copy through a struct
    // of the bits went through memory each time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SameBits(Vector3 a, Vector3 b) =>
        (Vector128.Equals(a.AsVector128().AsInt32(), b.AsVector128().AsInt32()).ExtractMostSignificantBits() & 0b111) == 0b111;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SameBits(Quaternion a, Quaternion b) =>
        Vector128.Equals(a.AsVector128().AsInt32(), b.AsVector128().AsInt32()) == Vector128<int>.AllBitsSet;

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// <see cref="Position"/> and <see cref="Rotation"/> from one walk up the parents, to the same bits as the two
    /// apart: a volley asks both of thousands of muzzles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GetPositionAndRotation(out Vector3 position, out Quaternion rotation) => CarryUp(LocalPos, out position, out rotation);

    // TransformPoint and the Rotation getter in one recursion: a point in the parent's axes (this object's own place,
    // or a point on it) goes up as TransformPoint takes it, the rotation comes down multiplied in the getter's order.
    private void CarryUp(Vector3 inParent, out Vector3 point, out Quaternion rotation)
    {
        if (Parent is null)
        {
            point = inParent;
            rotation = _localRotation;
            return;
        }
        Parent.CarryUp(Parent.LocalPos + Parent.OffsetOf(inParent), out point, out var parentRotation);
        rotation = parentRotation * _localRotation;
    }

    /// <summary>
    /// For an object with a parent: its world position less its root's, and its world rotation, to the bits of
    /// <see cref="GetPositionAndRotation"/>: the position is the root's position plus this offset.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void GetOffsetFromRootAndRotation(out Vector3 offset, out Quaternion rotation) => CarryUpToRoot(LocalPos, out offset, out rotation);

    // CarryUp, with the root's own position left to add.
    private void CarryUpToRoot(Vector3 inParent, out Vector3 offset, out Quaternion rotation)
    {
        var parent = Parent!;
        if (parent.Parent is null)
        {
            offset = parent.OffsetOf(inParent);
            rotation = parent._localRotation * _localRotation;
            return;
        }
        parent.CarryUpToRoot(parent.LocalPos + parent.OffsetOf(inParent), out offset, out var parentRotation);
        rotation = parentRotation * _localRotation;
    }

    /// <summary>Scale in the world, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    // Since world shapes are kept, these run mostly in bursts (a clash places thousands of new copies under their
    // parents in one step), too seldom to be promoted from the runtime's slow first compile.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = LocalPos + OffsetOf(local);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>A local point's offset from this object's own position, in the parent's axes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Vector3 OffsetOf(Vector3 local)
    {
        // Most roots stand unturned at scale one (an enemy crowd, whose thousands of soldiers are placed through it
        // every frame): the turn then gives back its finite point bit for bit, bar a negative zero, which comes out
        // positive, as adding zero gives. Times one is exact.
        if (IsPlain && IsFinite(local)) return local + Vector3.Zero;
        return Vector3.Transform(local * _localScale, _localRotation);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        var offset = p - LocalPos;
        // Unturned at scale one, as in OffsetOf; a division by one is exact.
        if (IsPlain && IsFinite(offset)) return offset + Vector3.Zero;
        var unrotated = Vector3.Transform(offset, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? 0 : unrotated.X / _localScale.X,
            _localScale.Y == 0 ? 0 : unrotated.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : unrotated.Z / _localScale.Z);
    }

    // No turn and scale one, to the bit.
    private bool IsPlain => SameBits(_localRotation, Quaternion.Identity) && SameBits(_localScale, Vector3.One);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves along the object's own axes (rotation only; scale does not stretch the move).</summary>
    public void Translate(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Turns so the forward axis points at <paramref name="point"/>, with world up as up.</summary>
    public void LookAt(Vector3 point)
    {
        var dir = point - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Orientation.LookRotation(dir);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Can't make \"{Object.Name}\" a child of its own descendant.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        if (parent is not null) LetGoOfBodies(this, parent);
        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.AddChild(this);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
        Object.OnParentChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    // Attaching and detaching run in bursts too (thousands of bursts hung on soldiers in one step, laid by in one
    // sweep): compiled for speed from their first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DetachFromParentSilently()
    {
        Parent?.RemoveChild(this);
        Parent = null;
        Changed();
    }

    /// <summary>
    /// A root that went: nothing to detach it from, and its volumes (its whole tree's) went with it, so the next
    /// physics step has no shapes to work out for it. A volley's end would queue thousands.
    /// </summary>
    internal void NoteRootGone() => NoteTreeChanged();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AttachChildSilently(Transform child)
    {
        LetGoOfBodies(child, this);
        child.Parent?.RemoveChild(child);
        child.Parent = this;
        AddChild(child);
        child.Changed();
    }

    // A body moves only a childless root from the flat arrays; a parent or a child puts it back on the transform.
    private static void LetGoOfBodies(Transform child, Transform parent)
    {
        child.Driver?.StopDriving(child);
        parent.Driver?.StopDriving(parent);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddChild(Transform child)
    {
        _children.Add(child);
        Object.NoteShapeChanged();
        if (child.VolumesBelow != 0) AddVolumesBelow(child.VolumesBelow);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RemoveChild(Transform child)
    {
        // The tree it leaves changes too: what hung below it in that tree is worked out again.
        NoteTreeChanged();
        // By reference and from the end: the children that leave in numbers (bursts on a fallen soldier, laid by
        // after the sweep) leave newest first, so each is found at once rather than after every older one.
        int i = _children.Count - 1;
        while (i >= 0 && !ReferenceEquals(_children[i], child)) i--;
        if (i >= 0) _children.RemoveAt(i);
        Object.NoteShapeChanged();
        if (child.VolumesBelow != 0) AddVolumesBelow(-child.VolumesBelow);
    }

    internal void AddVolumesBelow(int count)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            t.VolumesBelow += count;
            t.VolumesStamp++;
        }
    }

    private void NoteTreeChanged(bool rootMovedOnly = false)
    {
        var root = Root;
        root.TreeStamp++;
        if (!rootMovedOnly) root.InnerStamp++;
    }

    /// <summary>
    /// A tree's root and its change count as they stood: holds until anything in that tree moved, turned, scaled or
    /// changed parent, or the root got a parent itself. What is worked out below a root is kept by it.
    /// </summary>
    internal readonly struct TreeMark
    {
        private readonly Transform? _root;
        private readonly long _stamp;

        private TreeMark(Transform root) => (_root, _stamp) = (root, root.TreeStamp);

        public static TreeMark Of(Transform t) => new(t.Root);

        public bool Holds => _root is { Parent: null } root && root.TreeStamp == _stamp;
    }

    internal Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is { } p) t = p;
            return t;
        }
    }

    /// <summary>Called at every change of the local place, rotation, scale or parent: the volumes it places are due a new world shape.</summary>
    private void Changed(bool positionOnly = false)
    {
        NoteTreeChanged(positionOnly && Parent is null);
        if (VolumesBelow <= 0) return;
        if (QueuedMoved) MovedOnly &= positionOnly;
        else if (Object.Engine is { } e)
        {
            e.Physics.QueueMoved(this);
            MovedOnly = positionOnly;
        }
    }

    /// <summary>A local point's offset from the parent's position, in the parent's parent's axes.</summary>
    internal Vector3 OffsetInParentOf(Vector3 local) => Parent!.OffsetOf(LocalPos + OffsetOf(local));

    internal void WriteDrivenPositionBack(Vector3 position)
    {
        _localPosition = position;
        Driver = null;
    }

    internal Vector3 RawLocalPosition => _localPosition;
}
