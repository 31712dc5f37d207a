using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

// Effects built when first needed. A clash hangs thousands of blood bursts on soldiers that the same frame destroys:
// each would be made, woken, run for one frame and destroyed without ever being drawn. An inert effect (one object
// with particle systems only: no behaviour, volume, body, child or tag; its copies recycled) is noted instead, with
// its id and its place under its parent, and built as the plain copy it stands for as soon as anything could tell
// it apart: its parent's children are read, the engine's objects or particle systems are listed or added to, a live
// tree is copied, a scene loads, or its first frame of particles is due. One whose parent is to go at this frame's
// end skips that first frame and goes, unbuilt, with its parent. A soldier at the front of a clash bleeds dozens of
// times in one step, each burst the same copy at the same place: those are noted once, as a run of copies.
public sealed partial class Engine
{
    private struct PendingEffect
    {
        public SceneObject Template;
        public Transform Parent;
        // The run's copies take the ids from this one on, one each.
        public long Id;
        public int Count;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        // Set once its first frame was put off: where it would have emitted from, in that frame of that length.
        public bool FirstFramePutOff;
        public Vector3 Origin;
    }

    private PendingEffect[] _effects = [];
    private int _effectCount;
    // Effects whose parent went before they were built. Until the next sweep a destroyed object still holds its
    // destroyed children, so whoever reads those gets them built, destroyed as they would stand by then.
    private PendingEffect[] _goneEffects = [];
    private int _goneCount;
    // The copies in those runs, each counted as a destroy would have been.
    private int _goneCopies;
    private float _putOffFrameTime;
    private bool _buildingEffects;
    private long _effectId;
    private Func<long>? _takeEffectId;

    /// <summary>
    /// A copy of an effect template that nothing holds on to, placed in the world under <paramref name="parent"/>:
    /// the same copy as <see cref="Copy(SceneObject, Vector3, Quaternion, SceneObject?)"/> to everything that can
    /// look, built only once something needs it. The template must stay as it is until the end of the frame.
    /// </summary>
    public void CopyEffect(SceneObject template, Vector3 position, Quaternion rotation, SceneObject parent)
    {
        KeptPlace none = default;
        CopyEffect(template, position, rotation, parent, ref none);
    }

    /// <summary>
    /// The same, for a caller that copies its effect onto the same parent at the same world place again and again
    /// (a soldier touched four times in a step): the place under the parent is kept in <paramref name="kept"/> and
    /// worked out anew only when it could differ.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyEffect(SceneObject template, Vector3 position, Quaternion rotation, SceneObject parent, ref KeptPlace kept)
    {
        if (!CanPutOff(template, parent))
        {
            Copy(template, position, rotation, parent);
            return;
        }
        var t = parent.Transform;
        kept.Under(t, position, rotation, out var localPosition, out var localRotation);
        t.PendingEffects++;
        if (_effectCount > 0)
        {
            // The next copy of the last run: the same template, parent and place, and the next id.
            ref var last = ref _effects[_effectCount - 1];
            if (last.Id + last.Count == _nextObjectId && ReferenceEquals(last.Template, template) && ReferenceEquals(last.Parent, t)
                && !last.FirstFramePutOff && Transform.SameBits(last.LocalPosition, localPosition)
                && Transform.SameBits(last.LocalRotation, localRotation))
            {
                last.Count++;
                _nextObjectId++;
                return;
            }
        }
        if (_effectCount == _effects.Length) Array.Resize(ref _effects, Math.Max(64, _effects.Length * 2));
        ref var e = ref _effects[_effectCount++];
        e.Template = template;
        e.Parent = t;
        e.Id = _nextObjectId++;
        e.Count = 1;
        e.LocalPosition = localPosition;
        e.LocalRotation = localRotation;
        e.FirstFramePutOff = false;
        // The copy's kind takes its place among the stage's kinds now, as it would when the copy woke.
        foreach (var c in template.ComponentList) ListsOf(c.Facts);
    }

    /// <summary>
    /// Keeps room in the engine's lists to note a whole tree going in one frame, and <paramref name="more"/> objects
    /// with it (and as many parts of each kind), so the end of a clash's first touch, a crowd and its soldiers going
    /// at once, grows no array.
    /// </summary>
    public void KeepRoomForDestroys(SceneObject tree, int more = 0)
    {
        int objects = ObjectsIn(tree.Transform) + more;
        _objectsGone.KeepRoom(objects);
        _frameCallersGone.KeepRoom(objects);
        _physicsCallersGone.KeepRoom(objects);
        foreach (var list in _registry.Values) list.Gone.KeepRoom(objects);
        Tags.KeepRoomForGone(objects);
        // The bursts it bleeds by then may stand built on its soldiers, their parts to note too.
        KeepRoomToNoteAtSweep(objects);
    }

    private static int ObjectsIn(Transform t)
    {
        int count = 1;
        for (int i = 0; i < t.BuiltChildCount; i++) count += ObjectsIn(t.BuiltChild(i));
        return count;
    }

    /// <summary>Keeps room for this many effects noted in one frame, so a clash's first touch grows no array.</summary>
    public void KeepRoomForEffects(int count)
    {
        KeepRoom(ref _effects, count);
        KeepRoom(ref _goneEffects, count);
    }

    private static void KeepRoom(ref PendingEffect[] effects, int count)
    {
        int had = effects.Length;
        if (had >= count) return;
        Array.Resize(ref effects, count);
        // Written through once now (past what was copied over, which may be effects still waiting): a new array this
        // large comes as untouched pages, each a fault at its first write, and those would all fall in the step that
        // fills it.
        Array.Fill(effects, default, had, count - had);
    }

    // The template's part of the check holds for the frame (the template stays as it is till its end): a clash copies
    // one template thousands of times in a step.
    private SceneObject? _putOffTemplate;
    private int _putOffFrame = -1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CanPutOff(SceneObject template, SceneObject parent)
    {
        if (_building) return false;
        if (!ReferenceEquals(template, _putOffTemplate) || _putOffFrame != Time.FrameCount)
        {
            if (!CanPutOffCopiesOf(template)) return false;
            (_putOffTemplate, _putOffFrame) = (template, Time.FrameCount);
        }
        if (parent.IsTemplate || parent.IsDestroyed || !parent.Awake || !ReferenceEquals(parent.Engine, this)) return false;
        // Attaching a child takes a body's root off the physics world's arrays: that has to happen now.
        return parent.Transform.Driver is null;
    }

    private static bool CanPutOffCopiesOf(SceneObject template)
    {
        if (!template.IsTemplate || template.Transform.BuiltChildCount != 0 || template.Tag != TagIndex.Untagged) return false;
        var comps = template.ComponentList;
        if (comps.Count == 0) return false;
        foreach (var c in comps)
            if (c.IsDestroyed || c.GetType() != typeof(ParticleSystem)) return false;
        // A recycled copy leaves its destroyed parent at the next sweep; any other would hang on it for good.
        return template.RecycleCopies && ObjectCopier.CanRecycle(template);
    }

    /// <summary>Builds every effect still waiting, in the order they were copied.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void BuildEffects()
    {
        if (_effectCount == 0 || _buildingEffects) return;
        _buildingEffects = true;
        try
        {
            for (int i = 0; i < _effectCount; i++) Build(ref _effects[i]);
        }
        finally
        {
            Array.Clear(_effects, 0, _effectCount);
            _effectCount = 0;
            _buildingEffects = false;
        }
    }

    // Just before the particle systems' work of a frame: the effects whose parent is not to go are built and run
    // with the rest; the others wait for the destroys, keeping where they would have emitted from.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SettleEffectsAtFirstFrame(float frameTime)
    {
        if (_buildingEffects) return;
        _buildingEffects = true;
        int kept = 0;
        try
        {
            for (int i = 0; i < _effectCount; i++)
            {
                ref var e = ref _effects[i];
                if (!e.FirstFramePutOff && GoesAtFrameEnd(e.Parent))
                {
                    e.Origin = e.Parent.TransformPoint(e.LocalPosition);
                    e.FirstFramePutOff = true;
                    _putOffFrameTime = frameTime;
                }
                if (e.FirstFramePutOff) _effects[kept++] = e;
                else Build(ref e);
            }
        }
        finally
        {
            Array.Clear(_effects, kept, _effectCount - kept);
            _effectCount = kept;
            _buildingEffects = false;
        }
    }

    // After the frame's destroys: an effect whose parent went, went with it; one whose first frame was put off and
    // whose parent stayed after all (it was moved out of the tree that went) is built and has that frame now.
    // True when that frame asked for destroys.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SettleEffectsAfterDestroys()
    {
        if (_buildingEffects) return false;
        _buildingEffects = true;
        int kept = 0, queued = _destroyQueue.Count;
        try
        {
            for (int i = 0; i < _effectCount; i++)
            {
                ref var e = ref _effects[i];
                if (e.Parent.Object.IsDestroyed) Gone(ref e);
                else if (e.FirstFramePutOff) Build(ref e);
                else _effects[kept++] = e;
            }
        }
        finally
        {
            Array.Clear(_effects, kept, _effectCount - kept);
            _effectCount = kept;
            _buildingEffects = false;
        }
        return _destroyQueue.Count > queued;
    }

    // Counted as a destroy, as the copy's would have been, so the sweep comes when it would have.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gone(ref PendingEffect e)
    {
        if (_goneCount == _goneEffects.Length) Array.Resize(ref _goneEffects, Math.Max(64, _goneEffects.Length * 2));
        _goneEffects[_goneCount++] = e;
        _goneCopies += e.Count;
        _destroyedSinceCompact += e.Count;
    }

    /// <summary>Builds the effects that went with their parent unbuilt, each destroyed where it hangs.</summary>
    internal void BuildGoneEffects()
    {
        if (_goneCount == 0 || _buildingEffects) return;
        _buildingEffects = true;
        try
        {
            for (int i = 0; i < _goneCount; i++)
            {
                _destroyedSinceCompact -= _goneEffects[i].Count;
                Build(ref _goneEffects[i]);
            }
        }
        finally
        {
            Array.Clear(_goneEffects, 0, _goneCount);
            _goneCount = _goneCopies = 0;
            _buildingEffects = false;
        }
    }

    // The sweep takes destroyed copies off their destroyed parents: the unbuilt ones leave with them. Their parents'
    // counts are left as they are (thousands of cold objects to write): a count above what waits only makes a read
    // of their children look for effects that aren't there.
    private void ForgetGoneEffects()
    {
        Array.Clear(_goneEffects, 0, _goneCount);
        _goneCount = _goneCopies = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool GoesAtFrameEnd(Transform parent)
    {
        for (var t = parent; t is not null; t = t.Parent)
            if (t.Object.DestroyQueued) return true;
        return false;
    }

    // The copies a run stands for, in the order they were copied.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Build(ref PendingEffect e)
    {
        for (int k = 0; k < e.Count; k++) BuildCopy(ref e, e.Id + k);
    }

    // A copy it stands for, made as Copy makes it, with the id and place it took when it was copied.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildCopy(ref PendingEffect e, long id)
    {
        var parent = e.Parent;
        parent.PendingEffects--;
        var template = e.Template;
        _effectId = id;
        var ids = _takeEffectId ??= () => _effectId++;
        var copy = Reuse(template, ids) ?? ObjectCopier.CopyTree(template, this, ids);
        if (template.RecycleCopies)
        {
            copy.RecycledFrom = template;
            copy.NoteSameShape(template);
        }
        parent.AttachChildSilently(copy.Transform);
        copy.Transform.SetLocalPlace(e.LocalPosition, e.LocalRotation);
        copy.RefreshActive();
        WakeTree(copy);
        if (e.FirstFramePutOff)
            foreach (var c in copy.ComponentList)
                if (c is ParticleSystem p) p.SimulateFrom(_putOffFrameTime, e.Origin);
        // Its parent went: so did the copy, with it.
        if (parent.Object.IsDestroyed) DestroyTreeCalls(copy);
    }

    // The first members to fall in a clash are the first objects with a delayed end.
    [WarmUp]
    private static void WarmUpDelayedDestroys()
    {
        var due = new DueQueue<(object Target, int Life)>();
        due.EnsureCapacity(4);
        for (int i = 0; i < 4; i++) due.Enqueue((due, i), 4 - i);
        while (due.TryTakeDue(4, out _)) { }
        foreach (var _ in due.Unordered()) { }
        due.Clear();
    }
}
