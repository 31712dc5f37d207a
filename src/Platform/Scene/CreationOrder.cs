using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HerdRun.Platform;

/// <summary>
/// Puts objects in the order they were made (by id), the way a volley's copies come back. Each goes straight to its
/// place by its id when the ids lie close together, as a volley's do: the framework's comparison sort starts in
/// first-tier code, in the first seconds of volleys, and costs a millisecond or more for a volley even then.
/// </summary>
internal sealed class CreationOrder
{
    private long[] _ids = [];
    // When the ids have gaps (shots that ended early came back with the rest of a volley, or with the shots of younger
    // volleys that hit): a bit for each id of the range, the count of ids below each word of bits, and the objects
    // in their places.
    private ulong[] _bits = [];
    private int[] _below = [];
    private SceneObject[] _placed = [];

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
        if (range <= 64L * span.Length + 4096 && PlaceByRank(ids, span, least, (int)((range + 63) >> 6))) return;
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

    // False (and nothing moved) when an id turns up twice. Each object's place is the number of ids below its own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool PlaceByRank(ReadOnlySpan<long> ids, Span<SceneObject> objects, long least, int words)
    {
        // Kept for the next volley, which comes back as wide.
        if (_bits.Length < words) (_bits, _below) = (new ulong[Math.Max(words, 2 * _bits.Length)], new int[Math.Max(words, 2 * _bits.Length)]);
        if (_placed.Length < objects.Length) _placed = new SceneObject[Math.Max(objects.Length, 2 * _placed.Length)];
        var bits = _bits.AsSpan(0, words);
        bool twice = false;
        foreach (long id in ids)
        {
            long at = id - least;
            ref ulong word = ref bits[(int)(at >> 6)];
            ulong bit = 1UL << (int)(at & 63);
            twice |= (word & bit) != 0;
            word |= bit;
        }
        if (!twice)
        {
            var below = _below.AsSpan(0, words);
            for (int w = 0, sum = 0; w < words; w++)
            {
                below[w] = sum;
                sum += BitOperations.PopCount(bits[w]);
            }
            var placed = _placed.AsSpan(0, objects.Length);
            for (int i = 0; i < ids.Length; i++)
            {
                long at = ids[i] - least;
                int w = (int)(at >> 6);
                placed[below[w] + BitOperations.PopCount(bits[w] & ((1UL << (int)(at & 63)) - 1))] = objects[i];
            }
            placed.CopyTo(objects);
            placed.Clear();
        }
        bits.Clear();
        return !twice;
    }
}
