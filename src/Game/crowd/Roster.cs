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
    // Each entry's hash, place by place: the pass compares these, not the members, which lie scattered through memory
    // (reading thousands of them cost more than the rest of the pass).
    private readonly List<int> _hashes;

    // The struck ones in the order they were struck, and at the pass a table of them by hash with how many times each:
    // striking x k times leaves as removing x's first occurrence k times would, and removals of different objects
    // don't change which entry is another's first, so one pass that drops the first k of each is the same.
    private SceneObject[] _struck = [];
    private int[] _struckHashes = [];
    private int _struckCount;
    private Struck[] _table = [];
    // Bits for 16 times as many places as the table has slots, set at the struck ones' hashes: nearly every entry the
    // pass reads is told apart by one bit, a branch the processor guesses right, before any slot of the table is read.
    private ulong[] _seen = [];
    private const int SeenBits = 4;
    private int[] _drops = [];

    private struct Struck
    {
        public SceneObject? Object;
        public int Hash;
        public int Left;
    }

    public Roster()
    {
        _list = [];
        _hashes = [];
    }

    public Roster(int capacity)
    {
        _list = new List<SceneObject>(capacity);
        _hashes = new List<int>(capacity);
    }

    public Roster(IEnumerable<SceneObject> members) : this() => AddRange(members);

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
            _list[index] = value;
            _hashes[index] = HashOf(value);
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
        if (_struckCount == _struck.Length) Room(Math.Max(8, 2 * _struck.Length));
        // Its hash is read now, while it is at hand: at the pass it would be one more object to wait for.
        _struckHashes[_struckCount] = HashOf(member);
        _struck[_struckCount++] = member;
    }

    /// <summary>Room to strike <paramref name="count"/> off between two uses of the list without growing anything.</summary>
    public void KeepRoomForStrikes(int count)
    {
        if (_struck.Length < count) Room(count);
    }

    // Each new array is written through once: a large one comes as untouched pages, each a fault at its first write,
    // and those would fall in the step that strikes hundreds off.
    private void Room(int strikes)
    {
        int had = _struck.Length;
        Array.Resize(ref _struck, strikes);
        Array.Resize(ref _struckHashes, strikes);
        Array.Clear(_struck, had, strikes - had);
        Array.Clear(_struckHashes, had, strikes - had);
        _drops = new int[strikes];
        Array.Clear(_drops);
        int bits = TableBits(strikes);
        if (_table.Length < 1 << bits)
        {
            _table = new Struck[1 << bits];
            Array.Clear(_table);
        }
        if (_seen.Length < 1 << (bits + SeenBits - 6))
        {
            _seen = new ulong[1 << (bits + SeenBits - 6)];
            Array.Clear(_seen);
        }
    }

    public void Add(SceneObject item)
    {
        Settle();
        _list.Add(item);
        _hashes.Add(HashOf(item));
    }

    public void AddRange(IEnumerable<SceneObject> items)
    {
        Settle();
        int from = _list.Count;
        try
        {
            _list.AddRange(items);
        }
        finally
        {
            // A sequence that fails partway leaves what it gave listed, as in a List: those have their hashes too.
            foreach (var item in CollectionsMarshal.AsSpan(_list)[from..]) _hashes.Add(HashOf(item));
        }
    }

    public void Insert(int index, SceneObject item)
    {
        Settle();
        _list.Insert(index, item);
        _hashes.Insert(index, HashOf(item));
    }

    /// <summary>Takes the first place of <paramref name="item"/> off the list now; false when it isn't listed.</summary>
    public bool Remove(SceneObject item)
    {
        Settle();
        // Found by reference, as List's search finds scene objects, without its call per entry.
        int at = IndexOf(item);
        if (at < 0) return false;
        RemoveAt(at);
        return true;
    }

    public void RemoveAt(int index)
    {
        Settle();
        _list.RemoveAt(index);
        _hashes.RemoveAt(index);
    }

    public void RemoveRange(int index, int count)
    {
        Settle();
        _list.RemoveRange(index, count);
        _hashes.RemoveRange(index, count);
    }

    public void Clear()
    {
        Settle();
        _list.Clear();
        _hashes.Clear();
    }

    public void Reverse()
    {
        Settle();
        _list.Reverse();
        _hashes.Reverse();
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

    private static int HashOf(SceneObject? item) => RuntimeHelpers.GetHashCode(item);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Settle()
    {
        if (_struckCount != 0) TakeOffStruck();
    }

    // Slots for twice as many as were struck, at least 16.
    private static int TableBits(int struck) => Math.Max(4, System.Numerics.BitOperations.Log2(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(2 * struck))));

    // The top bits of the hash times the golden ratio: the runtime's hashes come from a plain sequence, their low bits
    // poorly mixed.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Spread(int hash, int bits) => (int)(((uint)hash * 0x9E3779B9u) >> (32 - bits));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeOffStruck()
    {
        int struck = _struckCount;
        _struckCount = 0;
        int bits = TableBits(struck), seenBits = bits + SeenBits;
        var table = _table.AsSpan(0, 1 << bits);
        var seen = _seen.AsSpan(0, 1 << (seenBits - 6));
        int mask = table.Length - 1;
        for (int i = 0; i < struck; i++)
        {
            var member = _struck[i];
            int hash = _struckHashes[i], spread = Spread(hash, seenBits);
            seen[spread >> 6] |= 1UL << spread;
            int at = spread >> SeenBits;
            while (table[at].Object is { } held && !ReferenceEquals(held, member)) at = (at + 1) & mask;
            table[at].Object = member;
            table[at].Hash = hash;
            table[at].Left++;
        }
        Array.Clear(_struck, 0, struck);

        var entries = CollectionsMarshal.AsSpan(_list);
        var hashes = CollectionsMarshal.AsSpan(_hashes);
        int found = 0;
        for (int i = 0; i < entries.Length && found < struck; i++)
        {
            int spread = Spread(hashes[i], seenBits);
            if ((seen[spread >> 6] & (1UL << spread)) == 0) continue;
            if (TakesOne(table, spread >> SeenBits, hashes[i], entries[i])) _drops[found++] = i;
        }
        table.Clear();
        seen.Clear();
        if (found == 0) return;

        // The runs between the places that go move up as blocks: one store at a time, each a reference the collector
        // is told of, cost more than finding them. The lists' own range removal clears the tail and marks the list changed.
        int kept = _drops[0];
        for (int d = 0; d < found; d++)
        {
            int from = _drops[d] + 1, to = d + 1 < found ? _drops[d + 1] : entries.Length;
            entries[from..to].CopyTo(entries[kept..]);
            hashes[from..to].CopyTo(hashes[kept..]);
            kept += to - from;
        }
        _list.RemoveRange(kept, found);
        _hashes.RemoveRange(kept, found);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TakesOne(Span<Struck> table, int at, int hash, SceneObject entry)
    {
        for (int mask = table.Length - 1; table[at].Object is { } held; at = (at + 1) & mask)
        {
            if (table[at].Hash != hash || !ReferenceEquals(held, entry)) continue;
            if (table[at].Left == 0) return false;
            table[at].Left--;
            return true;
        }
        return false;
    }
}
