using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HerdRun.Platform;

/// <summary>Puts objects in the order they were made (by id), the way a volley's copies come back.</summary>
internal static class CreationOrder
{
    /// <summary>Sorts by id, the ids read once into <paramref name="keys"/> (kept for the next sort).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sort(List<SceneObject> objects, ref long[] keys)
    {
        var span = CollectionsMarshal.AsSpan(objects);
        if (keys.Length < span.Length) keys = new long[objects.Capacity];
        var ids = keys.AsSpan(0, span.Length);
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
        // A volley that ended whole holds the ids it was given one after another: each goes straight to its place,
        // with no comparison sort (the framework's starts in first-tier code, in the first seconds of volleys).
        if (most - least == span.Length - 1 && PlaceRun(ids, span, least)) return;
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
}
