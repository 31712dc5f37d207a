using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>Scene objects by tag, in creation order, so "the first object tagged X" is cheap.</summary>
internal sealed class TagIndex(IReadOnlyList<SceneObject> allObjects)
{
    /// <summary>The tag an object has until it is given one.</summary>
    public const string Untagged = "Untagged";

    private readonly Dictionary<string, Tagged> _byTag = new();
    // Tags whose lists hold a destroyed or retagged object: only those are swept.
    private readonly HashSet<string> _stale = new();
    // The tag listed last, at hand: a volley lists thousands of copies of one tag in a row.
    private string? _lastTag;
    private Tagged? _lastList;

    // One tag's objects (by id), with the ids of those that went since its sweep and whether one was retagged away.
    private sealed class Tagged : List<SceneObject>
    {
        public readonly GoneMarks Gone = new();
        public bool Retagged;
    }

    public void Add(SceneObject o) => Insert(o.Tag, o);

    /// <summary>Room in every tag's list to note this many going at once.</summary>
    public void KeepRoomForGone(int count)
    {
        foreach (var list in _byTag.Values) list.Gone.KeepRoom(count);
    }

    public void Retag(SceneObject o, string oldTag)
    {
        if (!o.Awake || o.IsDestroyed) return;
        _stale.Add(oldTag);
        if (_byTag.TryGetValue(oldTag, out var old)) old.Retagged = true;
        // The old entry is skipped on lookup and dropped on the next compaction.
        Insert(o.Tag, o);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Insert(string tag, SceneObject o)
    {
        // Most objects never get a tag (parts, bursts): listing them would cost every copy and every sweep for a
        // look-up nothing makes; that one reads the whole scene instead.
        if (tag == Untagged) return;
        Tagged? list;
        if (ReferenceEquals(tag, _lastTag)) list = _lastList!;
        else
        {
            if (!_byTag.TryGetValue(tag, out list)) _byTag[tag] = list = new Tagged();
            (_lastTag, _lastList) = (tag, list);
        }
        if (list.Count == 0 || list[^1].Id < o.Id) { list.Add(o); return; }
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (list[mid].Id < o.Id) lo = mid + 1; else hi = mid;
        }
        if (lo < list.Count && list[lo] == o) return;
        list.Insert(lo, o);
    }

    public void MakeRoom(string tag, int more)
    {
        if (tag == Untagged) return;
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new Tagged();
        if (list.Capacity - list.Count < more) list.EnsureCapacity(list.Count + more);
    }

    internal IEnumerable<(string Tag, IReadOnlyList<SceneObject> Objects)> Lists => _byTag.Select(t => (t.Key, (IReadOnlyList<SceneObject>)t.Value));

    public SceneObject? First(string tag)
    {
        if (tag == Untagged) return FirstUntagged();
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    // With the insert below, asked at every copy and destroy of a clash: compiled for speed from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void NoteGone(SceneObject o)
    {
        // Untagged objects are in no list; and a clash's thousands of destroys note the same few tags over and over.
        var tag = o.Tag;
        if (!ReferenceEquals(tag, _lastStale))
        {
            if (tag == Untagged) return;
            _stale.Add(tag);
            // Kept at hand only once the tag has a list: one made later must count every object that goes.
            if (!_byTag.TryGetValue(tag, out var list)) return;
            (_lastStale, _lastStaleList) = (tag, list);
        }
        _lastStaleList!.Gone.Note(o.Id);
    }

    private string? _lastStale;
    private Tagged? _lastStaleList;

    // The first tagged object to go is mostly one of a crowd's soldiers, in the frame the whole crowd goes: the set and
    // lists its note and its sweep use are first used here instead.
    [WarmUp]
    private static void WarmUpNotes()
    {
        var tags = new TagIndex([]);
        var o = SceneObject.CreateTemplate("warm-up");
        o.Tag = "warm-up";
        tags.Add(o);
        tags.NoteGone(o);
        tags.Compact();
    }

    private SceneObject? FirstUntagged()
    {
        SceneObject? first = null;
        foreach (var o in allObjects)
            if (!o.IsDestroyed && o.Tag == Untagged && o.ActiveInHierarchy && (first is null || o.Id < first.Id)) first = o;
        return first;
    }

    public void Compact()
    {
        foreach (var tag in _stale)
            if (_byTag.TryGetValue(tag, out var list))
            {
                if (list.Retagged) ListSweep.Sweep(list, new GoneOrRetagged(tag));
                else ListSweep.Sweep(list, new GoneOrRetagged(tag), new ListSweep.IdOrder(), list.Gone);
                list.Gone.Clear();
                list.Retagged = false;
            }
        _stale.Clear();
        (_lastStale, _lastStaleList) = (null, null);
    }

    public void Clear()
    {
        _byTag.Clear();
        _stale.Clear();
        (_lastStale, _lastStaleList) = (null, null);
        (_lastTag, _lastList) = (null, null);
    }

    internal readonly struct GoneOrRetagged(string tag) : ISweepRule<SceneObject>
    {
        public bool Gone(SceneObject o) => o.IsDestroyed || o.Tag != tag;
    }
}
