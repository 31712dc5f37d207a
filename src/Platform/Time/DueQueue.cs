using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// Things due at a time, soonest first: a four-way heap that takes them out in exactly the order the framework's
/// priority queue does, ties included (delayed destroys are taken in that order, and their calls may copy or draw).
/// Ours so that it is compiled for speed from its first call: a volley puts in and takes out thousands at once,
/// and the framework's queue ran its first seconds of volleys in first-tier code (5 ms a volley's end, not 1).
/// The times sit in an array of their own, so finding the soonest child reads one cache line, not four entries.
/// </summary>
internal sealed class DueQueue<T>
{
    private const int Arity = 4;
    private double[] _due = new double[16];
    private T[] _items = new T[16];
    private int _count;

    public int Count => _count;

    public void EnsureCapacity(int capacity)
    {
        if (_due.Length < capacity) Resize(Math.Max(capacity, _due.Length * 2));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Enqueue(T item, double due)
    {
        if (_count == _due.Length) Resize(_due.Length * 2);
        int i = _count++;
        var dues = _due;
        var items = _items;
        while (i > 0)
        {
            int parent = (i - 1) >> 2;
            if (due.CompareTo(dues[parent]) >= 0) break;
            dues[i] = dues[parent];
            items[i] = items[parent];
            i = parent;
        }
        dues[i] = due;
        items[i] = item;
    }

    /// <summary>Takes out the soonest when it is due by <paramref name="now"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryTakeDue(double now, out T item)
    {
        if (_count == 0 || !(_due[0] <= now))
        {
            item = default!;
            return false;
        }
        item = _items[0];
        int last = --_count;
        if (last > 0) MoveDown(_items[last], _due[last], last);
        _items[last] = default!;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveDown(T item, double due, int size)
    {
        var dues = _due;
        var items = _items;
        int i = 0, child;
        while ((child = (i << 2) + 1) < size)
        {
            int least = child;
            double leastDue = dues[child];
            int end = Math.Min(child + Arity, size);
            while (++child < end)
                if (dues[child].CompareTo(leastDue) < 0) (least, leastDue) = (child, dues[child]);
            if (due.CompareTo(leastDue) <= 0) break;
            dues[i] = leastDue;
            items[i] = items[least];
            i = least;
        }
        dues[i] = due;
        items[i] = item;
    }

    /// <summary>Everything waiting, in the heap's own order (not by time).</summary>
    public IEnumerable<(T Item, double Due)> Unordered()
    {
        for (int i = 0; i < _count; i++) yield return (_items[i], _due[i]);
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    private void Resize(int size)
    {
        Array.Resize(ref _due, size);
        Array.Resize(ref _items, size);
    }
}
