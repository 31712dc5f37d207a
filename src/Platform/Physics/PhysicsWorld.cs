using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// Moves physics bodies and finds trigger volumes that begin to overlap, once per physics step.
/// What a step reads lives in flat arrays kept up to date by the components and transforms: each volume's world
/// shape and whether it takes part, each body's velocity, and the position of a body's object when that object is
/// a childless root (a shot), so a step over tens of thousands of shots touches none of their objects.
/// </summary>
public sealed class PhysicsWorld
{
    // Volumes in the order they were registered, which is the order pairs are reported in; compaction keeps it.
    // A volume finds its slot through a handle that never moves, so compaction touches only the volumes it drops.
    private VolumeRef[] _volumes = new VolumeRef[256];
    private VolumeShape[] _shapes = new VolumeShape[256];
    private bool[] _takesPart = new bool[256];
    private bool[] _volumeGone = new bool[256];
    // For a volume on a body-moved root: the body's slot, and the centre's offset from the object's position. For a
    // volume on a root or a root's child: the centre's offset from the root's position, so moving the root (a crowd
    // running) moves its volumes with one addition each, the same one that works them out from scratch.
    private int[] _volumeBody = new int[256];
    private int _bodyVolumes;
    private Vector3[] _centreOffsets = new Vector3[256];
    private bool[] _offsetFromRoot = new bool[256];
    private int[] _handleOfSlot = new int[256];
    private int[] _slotOfHandle = new int[256];
    private readonly Stack<int> _freeHandles = new();
    private int _volumeCount;
    private int _goneVolumes;

    // Bodies in slots that never move; the order bodies move in changes nothing.
    private PhysicsBody?[] _bodies = new PhysicsBody?[256];
    private Transform?[] _bodyTransforms = new Transform?[256];
    private Vector3[] _positions = new Vector3[256];
    private Vector3[] _velocities = new Vector3[256];
    private bool[] _bodyMoves = new bool[256];
    private bool[] _bodyGone = new bool[256];
    private bool[] _gravity = new bool[256];
    private bool[] _drives = new bool[256];
    private readonly Stack<int> _freeBodySlots = new();
    private int _bodyHigh;
    private int _goneBodies;

    // What changed since the last step: transforms whose volumes (on them or below) need new world shapes, and
    // volumes whose own numbers changed.
    private readonly List<Transform> _moved = new();
    private readonly List<TriggerVolume> _dirty = new();

    private readonly OverlapSearch _search = new();
    private readonly List<(int A, int B)> _pairs = new();
    // The pairs that touched at the last step, by their volumes' ids. Pairs come out in slot order and ids grow with
    // the slots, so both lists are sorted and a new step finds its new contacts by walking the two side by side.
    private (long A, long B)[] _touching = new (long, long)[64];
    private (long A, long B)[] _nextTouching = new (long, long)[64];
    private int _touchingCount;
    private long[] _uids = new long[256];
    private SceneObject?[] _owners = new SceneObject?[256];
    private long _nextUid = 1;

    // A plain struct around the reference: stores into it need no covariance check.
    private struct VolumeRef
    {
        public TriggerVolume? Volume;
    }

    public LayerTable Layers { get; } = new();

    public int VolumeCount => _volumeCount;

    /// <summary>Volumes left out of the last search for a broken size or place (NaN, negative radius, bad layer).</summary>
    public int SkippedLastStep => _search.SkippedCount;

    /// <summary>The most touching pairs <see cref="KeepRoomForContacts"/> makes room for.</summary>
    public const int MostContactsKept = 1 << 20;

    /// <summary>
    /// Makes room for <paramref name="pairs"/> touching pairs in one step, so a step in which thousands begin to touch
    /// at once (two crowds' first touch) grows none of the step's buffers. The room is kept.
    /// </summary>
    public void KeepRoomForContacts(int pairs)
    {
        pairs = Math.Clamp(pairs, 0, MostContactsKept);
        if (_pairs.Capacity < pairs)
        {
            _pairs.Capacity = pairs;
            // Written through once, as all the room below: a new array this large comes as untouched pages, each a
            // fault at its first write, and those would all fall in the step that fills it.
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(_pairs, pairs);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pairs).Clear();
            _pairs.Clear();
        }
        // The pairs touching now are kept in the larger list.
        if (_touching.Length < pairs)
        {
            int had = _touching.Length;
            Array.Resize(ref _touching, pairs);
            Array.Clear(_touching, had, pairs - had);
        }
        if (_nextTouching.Length < pairs)
        {
            _nextTouching = new (long, long)[pairs];
            Array.Clear(_nextTouching);
        }
        _search.KeepRoomForPairs(pairs);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Register(Component c)
    {
        // By the kind's facts: a test against the abstract volume type is a runtime call, made for every part of every
        // copy of a volley.
        var facts = c.Facts;
        if (facts.IsVolume) RegisterVolume(Unsafe.As<TriggerVolume>(c));
        else if (facts.IsBody) RegisterBody(Unsafe.As<PhysicsBody>(c));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RegisterVolume(TriggerVolume v)
    {
        if (v.World is not null) return;
        int slot = _volumeCount++;
        if (slot == _volumes.Length) GrowVolumes();
        // TryPop, unlike Pop, is small enough to be compiled into the registration: a volley takes thousands in a row.
        if (!_freeHandles.TryPop(out int handle)) handle = slot;
        if (handle >= _slotOfHandle.Length) Array.Resize(ref _slotOfHandle, Math.Max(handle + 1, _slotOfHandle.Length * 2));
        _slotOfHandle[handle] = slot;
        _handleOfSlot[slot] = handle;
        _volumes[slot].Volume = v;
        _uids[slot] = _nextUid;
        _owners[slot] = v.Object;
        _volumeBody[slot] = -1;
        _offsetFromRoot[slot] = false;
        _shapes[slot] = default;
        v.World = this;
        v.Handle = handle;
        v.Uid = _nextUid++;
        var t = v.Transform;
        v.NextOnObject = t.FirstVolume;
        t.FirstVolume = v;
        t.OwnVolumes++;
        t.AddVolumesBelow(1);
        _takesPart[slot] = false;
        _volumeGone[slot] = false;
        RefreshVolume(v);
        v.QueuedDirty = false;
        QueueDirty(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RegisterBody(PhysicsBody b)
    {
        if (b.World is not null) return;
        if (!_freeBodySlots.TryPop(out int slot))
        {
            slot = _bodyHigh++;
            if (slot == _bodies.Length) GrowBodies();
        }
        var t = b.Transform;
        _bodies[slot] = b;
        _bodyTransforms[slot] = t;
        _velocities[slot] = b.StoredVelocity;
        _gravity[slot] = b.UseGravity;
        _bodyMoves[slot] = false;
        _bodyGone[slot] = false;
        b.World = this;
        b.Slot = slot;
        // A childless root not yet moved by another body: its position moves into the flat arrays.
        bool drive = t.Parent is null && t.ChildCount == 0 && t.Driver is null;
        _drives[slot] = drive;
        if (drive)
        {
            _positions[slot] = t.RawLocalPosition;
            t.Driver = this;
            t.DriverSlot = slot;
            QueueMovedIfPlaced(t);
        }
        RefreshBody(b);
    }

    internal Vector3 BodyPosition(int slot) => _positions[slot];
    internal void SetBodyPosition(int slot, Vector3 value) => _positions[slot] = value;
    internal Vector3 BodyVelocity(int slot) => _velocities[slot];
    internal void SetBodyVelocity(int slot, Vector3 value) => _velocities[slot] = value;
    internal void SetBodyGravity(int slot, bool value) => _gravity[slot] = value;

    /// <summary>The transform gets a parent or a child: its body moves it through the transform from now on.</summary>
    internal void StopDriving(Transform t)
    {
        int slot = t.DriverSlot;
        t.WriteDrivenPositionBack(_positions[slot]);
        _drives[slot] = false;
        QueueMovedIfPlaced(t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void QueueMovedIfPlaced(Transform t)
    {
        if (t.VolumesBelow == 0) return;
        if (!t.QueuedMoved) QueueMoved(t);
        t.MovedOnly = false;
    }

    internal void QueueMoved(Transform t)
    {
        t.QueuedMoved = true;
        _moved.Add(t);
    }

    internal void QueueDirty(TriggerVolume v)
    {
        v.QueuedDirty = true;
        ListAppend.Add(_dirty, v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshVolume(TriggerVolume v)
    {
        int slot = _slotOfHandle[v.Handle];
        _takesPart[slot] = v.IsActiveAndEnabled;
        bool gone = v.IsDestroyed || v.Object.IsDestroyed;
        if (gone && !_volumeGone[slot]) _goneVolumes++;
        _volumeGone[slot] |= gone;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshBody(PhysicsBody b)
    {
        int slot = b.Slot;
        _bodyMoves[slot] = b.IsActiveAndEnabled;
        bool gone = b.IsDestroyed || b.Object.IsDestroyed;
        if (gone && !_bodyGone[slot]) _goneBodies++;
        _bodyGone[slot] |= gone;
    }

    /// <summary>Puts a live tree's flat values back on its components, so a copy of it takes them.</summary>
    internal static void WriteBack(SceneObject o)
    {
        foreach (var c in o.ComponentList)
            if (c is PhysicsBody { World: { } w } b) b.StoredVelocity = w._velocities[b.Slot];
        for (int i = 0; i < o.ChildCount; i++) WriteBack(o.GetChild(i));
    }

    internal void Compact()
    {
        if (_goneVolumes > 0) CompactVolumes();
        if (_goneBodies > 0) DropGoneBodies();
    }

    // The gone volumes are found by a scan of their flags alone, and the live runs between them move down as blocks:
    // while a wave is being hit, shots of every volley in flight end one here and one there.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CompactVolumes()
    {
        var gone = _volumeGone.AsSpan(0, _volumeCount);
        int i = gone.IndexOf(true), kept = i;
        for (int left = _goneVolumes; i >= 0 && left > 0;)
        {
            if (_volumeBody[i] >= 0) _bodyVolumes--;
            Unregister(_volumes[i].Volume!, _handleOfSlot[i]);
            i++;
            // Past the last gone volume (a volley ends in front of the younger ones) the rest moves as one block.
            int ahead = --left == 0 ? -1 : i < gone.Length && gone[i] ? 0 : gone[i..].IndexOf(true);
            int end = ahead < 0 ? _volumeCount : i + ahead;
            MoveVolumes(i, kept, end - i);
            kept += end - i;
            i = ahead < 0 ? -1 : end;
        }
        if (kept >= 0)
        {
            Array.Clear(_volumes, kept, _volumeCount - kept);
            Array.Clear(_owners, kept, _volumeCount - kept);
            _volumeCount = kept;
        }
        _goneVolumes = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveVolumes(int from, int to, int count)
    {
        if (count == 0 || from == to) return;
        Array.Copy(_volumes, from, _volumes, to, count);
        Array.Copy(_uids, from, _uids, to, count);
        Array.Copy(_owners, from, _owners, to, count);
        Array.Copy(_shapes, from, _shapes, to, count);
        Array.Copy(_takesPart, from, _takesPart, to, count);
        Array.Copy(_volumeGone, from, _volumeGone, to, count);
        Array.Copy(_volumeBody, from, _volumeBody, to, count);
        Array.Copy(_centreOffsets, from, _centreOffsets, to, count);
        Array.Copy(_offsetFromRoot, from, _offsetFromRoot, to, count);
        Array.Copy(_handleOfSlot, from, _handleOfSlot, to, count);
        for (int k = to; k < to + count; k++) _slotOfHandle[_handleOfSlot[k]] = k;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Unregister(TriggerVolume v, int handle)
    {
        var t = v.Transform;
        if (t.FirstVolume == v) t.FirstVolume = v.NextOnObject;
        else
        {
            var before = t.FirstVolume;
            while (before is not null && before.NextOnObject != v) before = before.NextOnObject;
            if (before is not null) before.NextOnObject = v.NextOnObject;
        }
        t.OwnVolumes--;
        t.AddVolumesBelow(-1);
        v.NextOnObject = null;
        v.World = null;
        v.Handle = -1;
        _freeHandles.Push(handle);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DropGoneBodies()
    {
        var gone = _bodyGone.AsSpan(0, _bodyHigh);
        for (int slot = 0, left = _goneBodies; left > 0; slot++)
        {
            if (slot == gone.Length) break;
            if (!gone[slot])
            {
                int ahead = gone[slot..].IndexOf(true);
                if (ahead < 0) break;
                slot += ahead;
            }
            left--;
            var b = _bodies[slot]!;
            var t = _bodyTransforms[slot]!;
            if (_drives[slot] && t.Driver == this && t.DriverSlot == slot) t.WriteDrivenPositionBack(_positions[slot]);
            b.StoredVelocity = _velocities[slot];
            b.World = null;
            b.Slot = -1;
            _bodies[slot] = null;
            _bodyTransforms[slot] = null;
            _bodyGone[slot] = false;
            _bodyMoves[slot] = false;
            _drives[slot] = false;
            _freeBodySlots.Push(slot);
        }
        _goneBodies = 0;
    }

    internal void Clear()
    {
        _touchingCount = 0;
        Compact();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void MoveBodies(float dt)
    {
        var moves = _bodyMoves;
        for (int slot = 0; slot < _bodyHigh; slot++)
        {
            if (!moves[slot]) continue;
            if (_gravity[slot]) _velocities[slot] += PhysicsBody.Gravity * dt;
            if (_drives[slot]) _positions[slot] += _velocities[slot] * dt;
            else
            {
                var t = _bodyTransforms[slot]!;
                t.Position += _velocities[slot] * dt;
            }
        }
    }

    /// <summary>Finds the pairs that began to overlap since the last step, in a fixed order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void FindNewContacts(Action<TriggerVolume, TriggerVolume> entered)
    {
        RefreshShapes();
        int n = _volumeCount;
        if (_bodyVolumes > 0)
        {
            for (int i = 0; i < n; i++)
            {
                int body = _volumeBody[i];
                if (body >= 0) _shapes[i].Center = _positions[body] + _centreOffsets[i];
            }
        }
        _pairs.Clear();
        _search.FindPairs(_shapes.AsSpan(0, n), _takesPart.AsSpan(0, n), Layers, _pairs);
        if (_nextTouching.Length < _pairs.Count) _nextTouching = new (long, long)[Math.Max(_pairs.Count, _nextTouching.Length * 2)];
        var before = _touching.AsSpan(0, _touchingCount);
        var now = _nextTouching;
        int seen = 0, count = 0;
        foreach (var (a, b) in _pairs)
        {
            if (_owners[a] == _owners[b]) continue;
            var key = (_uids[a], _uids[b]);
            now[count++] = key;
            while (seen < before.Length && IsBefore(before[seen], key)) seen++;
            if (seen < before.Length && before[seen] == key) continue;
            entered(_volumes[a].Volume!, _volumes[b].Volume!);
        }
        (_touching, _nextTouching) = (_nextTouching, _touching);
        _touchingCount = count;
    }

    private static bool IsBefore((long A, long B) x, (long A, long B) y) => x.A < y.A || (x.A == y.A && x.B < y.B);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshShapes()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            // An enemy crowd's soldiers, moved by their walk since the last step, read cold: each, and then its first
            // volume, asked for ahead.
            if (i + 2 * WarmAhead < _moved.Count) Warm.Soon(_moved[i + 2 * WarmAhead]);
            if (i + WarmAhead < _moved.Count) Warm.Soon(_moved[i + WarmAhead].FirstVolume);
            var t = _moved[i];
            bool movedOnly = t.MovedOnly;
            t.QueuedMoved = false;
            t.MovedOnly = false;
            if (!movedOnly) RefreshTree(t);
            else if (t.Parent is null) ShiftTree(t);
            else if (t.Parent.Parent is null) ShiftChildOfRoot(t);
            else RefreshTree(t);
        }
        _moved.Clear();
        for (int i = 0; i < _dirty.Count; i++)
        {
            var v = _dirty[i];
            v.QueuedDirty = false;
            if (v.World == this) RefreshShape(v);
        }
        _dirty.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshTree(Transform t)
    {
        for (var v = t.FirstVolume; v is not null; v = v.NextOnObject) RefreshShape(v);
        RefreshBelow(t);
    }

    // The children's volumes and theirs, wherever there are any.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshBelow(Transform t)
    {
        if (t.VolumesBelow == t.OwnVolumes) return;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.VolumesBelow > 0) RefreshTree(child);
        }
    }

    // A root's child that only changed its place (an enemy crowd's soldiers walk every frame): its own volumes keep
    // their size, and each one's offset from the root is worked out from the child's new place as a full walk does.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShiftChildOfRoot(Transform t)
    {
        var rootAt = t.Parent!.LocalPosition;
        for (var v = t.FirstVolume; v is not null; v = v.NextOnObject)
        {
            int slot = _slotOfHandle[v.Handle];
            // Kept from a walk under the same parent: a new parent would have queued the whole shape.
            if (!_offsetFromRoot[slot])
            {
                RefreshShape(v);
                continue;
            }
            var offset = t.OffsetInParentOf(v.Center);
            _centreOffsets[slot] = offset;
            _shapes[slot].Center = rootAt + offset;
        }
        RefreshBelow(t);
    }

    /// <summary>The world shape kept for a registered volume, as the next search would read it.</summary>
    internal VolumeShape KeptShapeOf(TriggerVolume v) => _shapes[_slotOfHandle[v.Handle]];

    /// <summary>A root's volumes and its children's, by handle, and the grandchildren with volumes below them.</summary>
    internal sealed class VolumesBelowRoot
    {
        public int Stamp;
        public readonly List<int> Handles = new();
        public readonly List<Transform> Deeper = new();
    }

    // A root that only changed its place: its volumes and its children's keep their offsets from it, so a crowd
    // running moves its thousands of members from the flat arrays alone.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShiftTree(Transform root)
    {
        if (root.VolumesBelow == root.OwnVolumes)
        {
            var rootAt = root.LocalPosition;
            for (var v = root.FirstVolume; v is not null; v = v.NextOnObject) ShiftVolume(v, rootAt);
            return;
        }
        var kept = root.KeptVolumes;
        if (kept is null || kept.Stamp != root.VolumesStamp) kept = KeepVolumesBelow(root);
        var at = root.LocalPosition;
        var handles = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept.Handles);
        foreach (int handle in handles)
        {
            int slot = _slotOfHandle[handle];
            if (_offsetFromRoot[slot]) _shapes[slot].Center = at + _centreOffsets[slot];
            else RefreshShape(_volumes[slot].Volume!);
        }
        foreach (var below in kept.Deeper) RefreshTree(below);
    }

    private void ShiftVolume(TriggerVolume v, Vector3 rootAt)
    {
        int slot = _slotOfHandle[v.Handle];
        if (_offsetFromRoot[slot]) _shapes[slot].Center = rootAt + _centreOffsets[slot];
        else RefreshShape(v);
    }

    private static VolumesBelowRoot KeepVolumesBelow(Transform root)
    {
        var kept = root.KeptVolumes ??= new VolumesBelowRoot();
        kept.Stamp = root.VolumesStamp;
        kept.Handles.Clear();
        kept.Handles.EnsureCapacity(root.VolumesBelow);
        kept.Deeper.Clear();
        AddOwnHandles(root, kept.Handles);
        if (root.VolumesBelow == root.OwnVolumes) return kept;
        for (int i = 0; i < root.ChildCount; i++)
        {
            // A crowd's thousands of members, read cold: each child, and then its first volume, asked for ahead.
            if (i + 2 * WarmAhead < root.BuiltChildCount) Warm.Soon(root.BuiltChild(i + 2 * WarmAhead));
            if (i + WarmAhead < root.BuiltChildCount) Warm.Soon(root.BuiltChild(i + WarmAhead).FirstVolume);
            var child = root.GetChild(i);
            if (child.VolumesBelow == 0) continue;
            AddOwnHandles(child, kept.Handles);
            if (child.VolumesBelow == child.OwnVolumes) continue;
            for (int j = 0; j < child.ChildCount; j++)
                if (child.GetChild(j).VolumesBelow > 0) kept.Deeper.Add(child.GetChild(j));
        }
        return kept;
    }

    private const int WarmAhead = 8;

    private static void AddOwnHandles(Transform t, List<int> handles)
    {
        for (var v = t.FirstVolume; v is not null; v = v.NextOnObject) handles.Add(v.Handle);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshShape(TriggerVolume v)
    {
        int slot = _slotOfHandle[v.Handle];
        var t = v.Transform;
        _shapes[slot] = v.WorldShape();
        if (_volumeBody[slot] >= 0) _bodyVolumes--;
        _volumeBody[slot] = -1;
        _offsetFromRoot[slot] = false;
        if (t.Driver == this)
        {
            _volumeBody[slot] = t.DriverSlot;
            _bodyVolumes++;
            _centreOffsets[slot] = t.OffsetOf(v.Center);
        }
        else if (t.Parent is null)
        {
            _centreOffsets[slot] = t.OffsetOf(v.Center);
            _offsetFromRoot[slot] = true;
        }
        else if (t.Parent.Parent is null)
        {
            _centreOffsets[slot] = t.OffsetInParentOf(v.Center);
            _offsetFromRoot[slot] = true;
        }
    }

    /// <summary>
    /// Grows the flat arrays now to hold <paramref name="volumes"/> and <paramref name="bodies"/> more than are
    /// registered: copies made ahead then join a step without growing them in the middle of a volley.
    /// </summary>
    internal void KeepRoom(int volumes, int bodies)
    {
        while (_volumeCount + volumes > _volumes.Length) GrowVolumes();
        if (_slotOfHandle.Length < _volumes.Length) Array.Resize(ref _slotOfHandle, _volumes.Length);
        while (_bodyHigh - _freeBodySlots.Count + bodies > _bodies.Length) GrowBodies();
        // And when a volley of them ends together, their slots and handles are freed at once.
        _freeHandles.EnsureCapacity(volumes);
        _freeBodySlots.EnsureCapacity(bodies);
    }

    private void GrowVolumes()
    {
        int size = _volumes.Length * 2;
        Array.Resize(ref _volumes, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _takesPart, size);
        Array.Resize(ref _volumeGone, size);
        Array.Resize(ref _volumeBody, size);
        Array.Resize(ref _centreOffsets, size);
        Array.Resize(ref _offsetFromRoot, size);
        Array.Resize(ref _handleOfSlot, size);
        Array.Resize(ref _uids, size);
        Array.Resize(ref _owners, size);
    }

    private void GrowBodies()
    {
        int size = _bodies.Length * 2;
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _bodyTransforms, size);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _velocities, size);
        Array.Resize(ref _bodyMoves, size);
        Array.Resize(ref _bodyGone, size);
        Array.Resize(ref _gravity, size);
        Array.Resize(ref _drives, size);
    }
}
