using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// Things due at a time, soonest first: a four-way heap that takes them out in exactly the order the framework's
/// priority queue does, ties included (delayed destroys are taken in that order, and their calls may copy or draw).
/// Ours so that it is compiled for speed from its first call: a volley puts in and takes out thousands at once,
/// and the framework's queue ran its first seconds of volleys in first-tier code (5 ms a volley's end, not 1).
/// The heap holds only each thing's time and the number of its place in a list of its own: finding the soonest
/// child reads one cache line, and moving an entry up or down the heap stores no reference, which the collector
/// would have to be told of at each store.
/// </summary>
internal sealed class DueQueue<T>
{
    private const int Arity = 4;
    private double[] _due = new double[16];
    private int[] _at = new int[16];
    private T[] _items = new T[16];
    // The places in _items no entry holds, the last freed on top.
    private int[] _free = new int[16];
    private int _freeCount;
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
        // With no place freed, the places in use are exactly 0 .. count - 1.
        int place = _freeCount > 0 ? _free[--_freeCount] : _count;
        _items[place] = item;
        int i = _count++;
        var dues = _due;
        var at = _at;
        while (i > 0)
        {
            int parent = (i - 1) >> 2;
            if (due.CompareTo(dues[parent]) >= 0) break;
            dues[i] = dues[parent];
            at[i] = at[parent];
            i = parent;
        }
        dues[i] = due;
        at[i] = place;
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
        int place = _at[0];
        item = _items[place];
        _items[place] = default!;
        _free[_freeCount++] = place;
        int last = --_count;
        if (last > 0) MoveDown(_at[last], _due[last], last);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveDown(int place, double due, int size)
    {
        var dues = _due;
        var at = _at;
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
            at[i] = at[least];
            i = least;
        }
        dues[i] = due;
        at[i] = place;
    }

    /// <summary>Everything waiting, in the heap's own order (not by time).</summary>
    public IEnumerable<(T Item, double Due)> Unordered()
    {
        for (int i = 0; i < _count; i++) yield return (_items[_at[i]], _due[i]);
    }

    public void Clear()
    {
        Array.Clear(_items);
        _count = 0;
        _freeCount = 0;
    }

    private void Resize(int size)
    {
        Array.Resize(ref _due, size);
        Array.Resize(ref _at, size);
        Array.Resize(ref _items, size);
        Array.Resize(ref _free, size);
    }
}
