using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HerdRun.Platform;

/// <summary>What a sweep drops from a list.</summary>
internal interface ISweepRule<in T>
{
    bool Gone(T item);
}

/// <summary>The number a list is in ascending order of: each entry's is taken from a counter as it is added.</summary>
internal interface IListOrder<in T>
{
    long Of(T item);
}

/// <summary>
/// Drops the entries a rule marks gone and keeps the order of the rest. The rule is a struct, so its test is
/// inlined, and entries move through a span, so no store pays an array covariance check. Compiled for speed from
/// its first call: sweeps are rare and each one is over every object.
/// </summary>
internal static class ListSweep
{
    /// <summary>
    /// Sweeps a list holding at most <paramref name="mostGone"/> gone entries, none before index
    /// <paramref name="from"/>. Once that many are found, the rest moves down as one block, unread: a volley's shots
    /// end together behind thousands of live members and in front of tens of thousands of younger shots, and reading
    /// each live entry is what a sweep costs. A count too high, or a start too early, only costs more reading.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [CompiledAheadFor(typeof(SceneObject), typeof(DestroyedObject))]
    [CompiledAheadFor(typeof(Behaviour), typeof(DestroyedBehaviour))]
    [CompiledAheadFor(typeof(Component), typeof(DestroyedComponent))]
    [CompiledAheadFor(typeof(SceneObject), typeof(TagIndex.GoneOrRetagged))]
    public static int Sweep<T, TRule>(List<T> list, TRule rule, int mostGone = int.MaxValue, int from = 0) where TRule : struct, ISweepRule<T>
    {
        if (mostGone <= 0) return 0;
        var span = CollectionsMarshal.AsSpan(list);
        int kept = Math.Clamp(from, 0, span.Length), found = 0, i = kept;
        while (i < span.Length)
        {
            var item = span[i++];
            if (rule.Gone(item))
            {
                if (++found == mostGone) break;
                continue;
            }
            if (kept != i - 1) span[kept] = item;
            kept++;
        }
        if (i < span.Length && kept != i) span[i..].CopyTo(span[kept..]);
        kept += span.Length - i;
        int removed = span.Length - kept;
        if (removed > 0)
        {
            span[kept..].Clear();
            CollectionsMarshal.SetCount(list, kept);
        }
        return removed;
    }

    /// <summary>The first index whose order number is at least <paramref name="least"/>, in a list ascending by it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [CompiledAheadFor(typeof(SceneObject), typeof(JoinOrder))]
    [CompiledAheadFor(typeof(Component), typeof(ListingOrder))]
    public static int FirstFrom<T, TOrder>(List<T> list, TOrder order, long least) where TOrder : struct, IListOrder<T>
    {
        var span = CollectionsMarshal.AsSpan(list);
        int lo = 0, hi = span.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (order.Of(span[mid]) < least) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    public readonly struct JoinOrder : IListOrder<SceneObject>
    {
        public long Of(SceneObject o) => o.Joined;
    }

    public readonly struct ListingOrder : IListOrder<Component>
    {
        public long Of(Component c) => c.Listed;
    }

    public readonly struct DestroyedObject : ISweepRule<SceneObject>
    {
        public bool Gone(SceneObject o) => o.IsDestroyed;
    }

    public readonly struct DestroyedBehaviour : ISweepRule<Behaviour>
    {
        public bool Gone(Behaviour b) => b.IsDestroyed;
    }

    public readonly struct DestroyedComponent : ISweepRule<Component>
    {
        public bool Gone(Component c) => c.IsDestroyed || c.Object.IsDestroyed;
    }
}

/// <summary>An engine list of one kind of component, with how many of its entries went since its last sweep.</summary>
internal sealed class ListedComponents : List<Component>
{
    public int Gone;
    /// <summary>The lowest listing number of an entry that went since the sweep (never higher).</summary>
    public long FirstGone = long.MaxValue;
}
