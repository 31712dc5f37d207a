namespace HerdRun.Desktop;

/// <summary>
/// A small cache of things worth keeping while they are asked for frame after frame: a key is kept from the
/// second frame running it is asked for (a label that changes every frame would only churn it), and beyond
/// <see cref="Capacity"/> the entry unused longest is released.
/// </summary>
public sealed class RecentCache<TKey, TValue>(int capacity, Action<TValue> release) where TKey : notnull
{
    private readonly Dictionary<TKey, (TValue Value, long Used)> _kept = new(capacity + 1);
    private HashSet<TKey> _askedBefore = new(), _askedNow = new();
    private long _frame;

    public int Capacity { get; } = capacity;
    public int Count => _kept.Count;
    /// <summary>When set, keys are kept from the first time they are asked for.</summary>
    public bool KeepAtOnce { get; init; }

    public void NextFrame()
    {
        (_askedBefore, _askedNow) = (_askedNow, _askedBefore);
        _askedNow.Clear();
        _frame++;
    }

    /// <summary>The kept value for <paramref name="key"/>, if any; each call counts as asking for it this frame.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        _askedNow.Add(key);
        if (_kept.TryGetValue(key, out var entry))
        {
            _kept[key] = (entry.Value, _frame);
            value = entry.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Whether a value made for a key not yet kept should be kept (asked for the frame before too).</summary>
    public bool WorthKeeping(TKey key) => KeepAtOnce || _askedBefore.Contains(key);

    public void Add(TKey key, TValue value)
    {
        if (_kept.TryGetValue(key, out var old)) release(old.Value);
        else if (_kept.Count >= Capacity) ReleaseOldest();
        _kept[key] = (value, _frame);
    }

    private void ReleaseOldest()
    {
        TKey? oldest = default;
        long used = long.MaxValue;
        foreach (var (k, e) in _kept)
            if (e.Used < used) (oldest, used) = (k, e.Used);
        if (oldest is null) return;
        release(_kept[oldest].Value);
        _kept.Remove(oldest);
    }

    public void Clear()
    {
        foreach (var (_, e) in _kept) release(e.Value);
        _kept.Clear();
    }
}
