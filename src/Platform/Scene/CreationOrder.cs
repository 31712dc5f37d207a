using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HerdRun.Platform;

/// <summary>
/// Puts objects in the order they were made (by id), the way a volley's copies come back. Each goes straight to its
/// place by its id when the ids lie close together, as a volley's do: the framework's comparison sort starts in
/// first-tier code, in the first seconds of volleys.
/// </summary>
internal sealed class CreationOrder
{
    private long[] _ids = [];
    // A slot for each id of the range, when the ids have gaps (shots that ended early came back before the rest).
    private SceneObject?[] _slots = [];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sort(List<SceneObject> objects)
    {
        var span = CollectionsMarshal.AsSpan(objects);
        if (_ids.Length < span.Length) _ids = new long[objects.Capacity];
        var ids = _ids.AsSpan(0, span.Length);
        bool sorted = true;
        long least = long.MaxValue, most = long.MinValue;
        for (int i = 0; i < span.Length; i++)
        {
            long id = ids[i] = span[i].Id;
            if (i > 0 && ids[i - 1] > id) sorted = false;
            least = Math.Min(least, id);
            most = Math.Max(most, id);
        }
        if (sorted) return;
        long range = most - least + 1;
        if (range == span.Length && PlaceRun(ids, span, least)) return;
        if (range <= 4L * span.Length)
        {
            // Kept for the next volley, which comes back as wide.
            if (_slots.Length < range) _slots = new SceneObject?[4 * span.Length];
            if (PlaceInSlots(span, least, (int)range)) return;
        }
        ids.Sort(span);
    }

    // False when an id turns up twice: the objects are then only partly moved, still all there.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool PlaceRun(Span<long> ids, Span<SceneObject> objects, long least)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            while (ids[i] - least != i)
            {
                int at = (int)(ids[i] - least);
                if (ids[at] == ids[i]) return false;
                (ids[i], ids[at]) = (ids[at], ids[i]);
                (objects[i], objects[at]) = (objects[at], objects[i]);
            }
        }
        return true;
    }

    // False (and nothing moved) when an id turns up twice.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool PlaceInSlots(Span<SceneObject> objects, long least, int range)
    {
        var slots = _slots.AsSpan(0, range);
        bool twice = false;
        foreach (var o in objects)
        {
            ref var slot = ref slots[(int)(o.Id - least)];
            twice |= slot is not null;
            slot = o;
        }
        if (!twice)
        {
            int k = 0;
            foreach (var o in slots)
                if (o is not null) objects[k++] = o;
        }
        slots.Clear();
        return !twice;
    }
}
