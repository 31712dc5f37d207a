namespace HerdRun.Platform;

/// <summary>Moves physics bodies and finds trigger volumes that begin to overlap, once per physics step.</summary>
public sealed class PhysicsWorld
{
    private readonly List<TriggerVolume> _volumes = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly OverlapSearch _search = new();
    private readonly List<(int A, int B)> _pairs = new();
    private HashSet<(long, long)> _touching = new();
    private HashSet<(long, long)> _nextTouching = new();
    private VolumeShape[] _shapes = new VolumeShape[256];
    private TriggerVolume[] _live = new TriggerVolume[256];
    private long _nextUid = 1;

    public LayerTable Layers { get; } = new();

    public int VolumeCount => _volumes.Count;

    /// <summary>Volumes left out of the last search for a broken size or place (NaN, negative radius, bad layer).</summary>
    public int SkippedLastStep => _search.SkippedCount;

    internal void Register(Component c)
    {
        if (c is TriggerVolume v) { v.Uid = _nextUid++; _volumes.Add(v); }
        else if (c is PhysicsBody b) _bodies.Add(b);
    }

    internal void Compact()
    {
        _volumes.RemoveAll(v => v.IsDestroyed || v.Object.IsDestroyed);
        _bodies.RemoveAll(b => b.IsDestroyed || b.Object.IsDestroyed);
    }

    internal void Clear()
    {
        _touching.Clear();
        Compact();
    }

    internal void MoveBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            if (!b.IsActiveAndEnabled) continue;
            if (b.UseGravity) b.Velocity += PhysicsBody.Gravity * dt;
            b.Transform.Position += b.Velocity * dt;
        }
    }

    /// <summary>Finds the pairs that began to overlap since the last step, in a fixed order.</summary>
    internal void FindNewContacts(Action<TriggerVolume, TriggerVolume> entered)
    {
        int n = 0;
        foreach (var v in _volumes)
        {
            if (!v.IsActiveAndEnabled) continue;
            if (n == _shapes.Length)
            {
                Array.Resize(ref _shapes, n * 2);
                Array.Resize(ref _live, n * 2);
            }
            _shapes[n] = v.CurrentShape();
            _live[n] = v;
            n++;
        }
        _pairs.Clear();
        _search.FindPairs(_shapes.AsSpan(0, n), Layers, _pairs);
        _nextTouching.Clear();
        foreach (var (a, b) in _pairs)
        {
            var va = _live[a];
            var vb = _live[b];
            if (va.Object == vb.Object) continue;
            var key = va.Uid < vb.Uid ? (va.Uid, vb.Uid) : (vb.Uid, va.Uid);
            _nextTouching.Add(key);
            if (!_touching.Contains(key)) entered(va, vb);
        }
        (_touching, _nextTouching) = (_nextTouching, _touching);
        Array.Clear(_live, 0, n);
    }
}
