using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A crowd's list of its soldiers, read and written as a <see cref="List{T}"/> of them is. The fallen are struck off
/// (<see cref="StrikeOff"/>) and leave at the list's next use, all of them in one pass: a clash strikes hundreds off
/// lists of thousands in one step, and taking each off at once was a search and a shift of the whole list.
/// </summary>
public sealed class Roster : IList<SceneObject>, IReadOnlyList<SceneObject>, ICopiedList
{
    private readonly List<SceneObject> _list;

    // The struck ones in the order they were struck, and at the pass a table of them by hash with how many times each:
    // striking x k times leaves as removing x's first occurrence k times would, and removals of different objects
    // don't change which entry is another's first, so one pass that drops the first k of each is the same.
    private SceneObject[] _struck = [];
    private int _struckCount;
    private Struck[] _table = [];

    private struct Struck
    {
        public SceneObject? Object;
        public int Left;
    }

    public Roster() => _list = [];

    public Roster(int capacity) => _list = new List<SceneObject>(capacity);

    public Roster(IEnumerable<SceneObject> members)
    {
        _list = [];
        AddRange(members);
    }

    public int Count
    {
        get
        {
            Settle();
            return _list.Count;
        }
    }

    public SceneObject this[int index]
    {
        get
        {
            Settle();
            return _list[index];
        }
        set
        {
            Settle();
            _list[index] = Hashed(value);
        }
    }

    /// <summary>
    /// Takes <paramref name="member"/>'s first place off the list, as <see cref="Remove"/> does, but only at the list's
    /// next use: every read and write sees the list as if it had been taken off now.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StrikeOff(SceneObject member)
    {
        if (member is null)
        {
            Remove(member!);
            return;
        }
        if (_struckCount == _struck.Length) Array.Resize(ref _struck, Math.Max(8, 2 * _struck.Length));
        _struck[_struckCount++] = member;
    }

    /// <summary>Room to strike <paramref name="count"/> off between two uses of the list without growing anything.</summary>
    public void KeepRoomForStrikes(int count)
    {
        if (_struck.Length < count) Array.Resize(ref _struck, count);
        int size = TableSize(count);
        if (_table.Length < size) _table = new Struck[size];
    }

    public void Add(SceneObject item)
    {
        Settle();
        _list.Add(Hashed(item));
    }

    public void AddRange(IEnumerable<SceneObject> items)
    {
        Settle();
        int from = _list.Count;
        _list.AddRange(items);
        foreach (var item in CollectionsMarshal.AsSpan(_list)[from..]) Hashed(item);
    }

    public void Insert(int index, SceneObject item)
    {
        Settle();
        _list.Insert(index, Hashed(item));
    }

    /// <summary>Takes the first place of <paramref name="item"/> off the list now; false when it isn't listed.</summary>
    public bool Remove(SceneObject item)
    {
        Settle();
        // Found by reference, as List's search finds scene objects, without its call per entry.
        int at = IndexOf(item);
        if (at < 0) return false;
        _list.RemoveAt(at);
        return true;
    }

    public void RemoveAt(int index)
    {
        Settle();
        _list.RemoveAt(index);
    }

    public void RemoveRange(int index, int count)
    {
        Settle();
        _list.RemoveRange(index, count);
    }

    public void Clear()
    {
        Settle();
        _list.Clear();
    }

    public void Reverse()
    {
        Settle();
        _list.Reverse();
    }

    public bool Contains(SceneObject item) => IndexOf(item) >= 0;

    public int IndexOf(SceneObject item)
    {
        Settle();
        var entries = CollectionsMarshal.AsSpan(_list);
        for (int i = 0; i < entries.Length; i++)
            if (ReferenceEquals(entries[i], item)) return i;
        return -1;
    }

    public void CopyTo(SceneObject[] array, int arrayIndex)
    {
        Settle();
        _list.CopyTo(array, arrayIndex);
    }

    public Enumerator GetEnumerator()
    {
        Settle();
        return new Enumerator(this);
    }

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    bool ICollection<SceneObject>.IsReadOnly => false;

    ICopiedList ICopiedList.EmptyLike() => new Roster();

    void ICopiedList.AddCopied(object? entry) => Add((SceneObject)entry!);

    /// <summary>
    /// Walks the list as List's enumerator does, and fails as it does once the list changed: a member struck off
    /// meanwhile changed it if it was listed.
    /// </summary>
    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly Roster _roster;
        private List<SceneObject>.Enumerator _walk;

        internal Enumerator(Roster roster)
        {
            _roster = roster;
            _walk = roster._list.GetEnumerator();
        }

        public readonly SceneObject Current => _walk.Current;

        readonly object IEnumerator.Current => ((IEnumerator)_walk).Current!;

        public bool MoveNext()
        {
            _roster.Settle();
            return _walk.MoveNext();
        }

        void IEnumerator.Reset()
        {
            IEnumerator walk = _walk;
            walk.Reset();
            _walk = (List<SceneObject>.Enumerator)walk;
        }

        public void Dispose() => _walk.Dispose();
    }

    // The pass reads every entry's hash: an object's first one is made by a slow call into the runtime, which thousands
    // of new members would all take in the step they first fall. Made as they are listed, the pass only reads them.
    private static SceneObject Hashed(SceneObject item)
    {
        if (item is not null) RuntimeHelpers.GetHashCode(item);
        return item!;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Settle()
    {
        if (_struckCount != 0) TakeOffStruck();
    }

    private static int TableSize(int struck) => Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(2 * struck)));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeOffStruck()
    {
        int struck = _struckCount;
        _struckCount = 0;
        int size = TableSize(struck);
        if (_table.Length < size) _table = new Struck[size];
        var table = _table.AsSpan(0, size);
        int mask = size - 1;
        for (int i = 0; i < struck; i++)
        {
            var member = _struck[i];
            int at = RuntimeHelpers.GetHashCode(member) & mask;
            while (table[at].Object is { } held && !ReferenceEquals(held, member)) at = (at + 1) & mask;
            table[at].Object = member;
            table[at].Left++;
        }
        Array.Clear(_struck, 0, struck);

        var entries = CollectionsMarshal.AsSpan(_list);
        int left = struck, kept = 0, read = 0;
        for (; read < entries.Length && left > 0; read++)
        {
            var entry = entries[read];
            if (TakesOne(table, mask, entry))
            {
                left--;
                continue;
            }
            if (kept != read) entries[kept] = entry;
            kept++;
        }
        if (kept != read)
        {
            // The rest moves up as one block; the list's own range removal clears the tail and marks the list changed.
            entries[read..].CopyTo(entries[kept..]);
            _list.RemoveRange(entries.Length - (read - kept), read - kept);
        }
        table.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TakesOne(Span<Struck> table, int mask, SceneObject entry)
    {
        int at = RuntimeHelpers.GetHashCode(entry) & mask;
        while (table[at].Object is { } held)
        {
            if (ReferenceEquals(held, entry))
            {
                if (table[at].Left == 0) return false;
                table[at].Left--;
                return true;
            }
            at = (at + 1) & mask;
        }
        return false;
    }
}
