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
    /// <paramref name="from"/> and none from <paramref name="until"/> on. Once that many are found, the rest moves
    /// down as one block, unread: a volley's shots end together behind thousands of live members and in front of tens
    /// of thousands of younger shots, and reading each live entry is what a sweep costs. A count too high, or a start
    /// too early, only costs more reading.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [CompiledAheadFor(typeof(SceneObject), typeof(DestroyedObject))]
    [CompiledAheadFor(typeof(Behaviour), typeof(DestroyedBehaviour))]
    [CompiledAheadFor(typeof(Component), typeof(DestroyedComponent))]
    [CompiledAheadFor(typeof(SceneObject), typeof(TagIndex.GoneOrRetagged))]
    public static int Sweep<T, TRule>(List<T> list, TRule rule, int mostGone = int.MaxValue, int from = 0, int until = int.MaxValue)
        where TRule : struct, ISweepRule<T>
    {
        if (mostGone <= 0) return 0;
        var span = CollectionsMarshal.AsSpan(list);
        int kept = Math.Clamp(from, 0, span.Length), found = 0, i = kept, stop = Math.Min(until, span.Length);
        while (i < stop)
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

    /// <summary>
    /// Sweeps a list that stands in ascending order of <paramref name="order"/>, where every entry that went has its
    /// number among <paramref name="marks"/>. What went close together (a volley that ended whole) is read straight
    /// through. What went scattered (while a wave is being hit, shots of every volley in flight end here and there
    /// among tens of thousands of live ones) is found number by number, each on from the last, so the live entries
    /// between are not read; reading them is what a sweep costs. The live runs between move down as blocks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [CompiledAheadFor(typeof(SceneObject), typeof(DestroyedObject), typeof(JoinOrder))]
    [CompiledAheadFor(typeof(Behaviour), typeof(DestroyedBehaviour), typeof(CallOrder))]
    [CompiledAheadFor(typeof(Component), typeof(DestroyedComponent), typeof(ListingOrder))]
    [CompiledAheadFor(typeof(SceneObject), typeof(TagIndex.GoneOrRetagged), typeof(IdOrder))]
    public static int Sweep<T, TRule, TOrder>(List<T> list, TRule rule, TOrder order, GoneMarks marks)
        where TRule : struct, ISweepRule<T> where TOrder : struct, IListOrder<T>
    {
        if (marks.Count == 0) return 0;
        var span = CollectionsMarshal.AsSpan(list);
        int n = span.Length, at = FirstFrom(span, order, marks.Least);
        if (!marks.AllHeld) return Sweep(list, rule, marks.Count, at);
        int until = FirstFrom(span, order, marks.Most() + 1, at);
        if (until - at <= 2 * marks.Count) return Sweep(list, rule, marks.Count, at, until);
        int kept = -1, next = 0;
        foreach (long number in marks.Ascending())
        {
            // The next entry is mostly the one: a volley's run of numbers.
            if (at < n && order.Of(span[at]) != number) at = FirstFrom(span, order, number, at);
            if (at == n) break;
            var item = span[at];
            if (order.Of(item) != number || !rule.Gone(item)) continue;
            if (kept < 0) kept = at;
            else if (at > next)
            {
                span[next..at].CopyTo(span[kept..]);
                kept += at - next;
            }
            next = ++at;
        }
        if (kept < 0) return 0;
        if (next < n)
        {
            span[next..].CopyTo(span[kept..]);
            kept += n - next;
        }
        span[kept..].Clear();
        CollectionsMarshal.SetCount(list, kept);
        return n - kept;
    }

    /// <summary>
    /// The first index from <paramref name="from"/> on whose order number is at least <paramref name="least"/>, in
    /// entries ascending by it. Steps that double from the start, then halving inside the last: a number close ahead
    /// costs a read or two, one far ahead a few more.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [CompiledAheadFor(typeof(SceneObject), typeof(JoinOrder))]
    [CompiledAheadFor(typeof(Behaviour), typeof(CallOrder))]
    [CompiledAheadFor(typeof(Component), typeof(ListingOrder))]
    [CompiledAheadFor(typeof(SceneObject), typeof(IdOrder))]
    public static int FirstFrom<T, TOrder>(ReadOnlySpan<T> entries, TOrder order, long least, int from = 0) where TOrder : struct, IListOrder<T>
    {
        int n = entries.Length;
        if (from >= n || order.Of(entries[from]) >= least) return from;
        // entries[lo] is below least; the answer lies in (lo, hi].
        int lo = from, hi, step = 1;
        while (true)
        {
            hi = n - lo <= step ? n : lo + step;
            if (hi == n || order.Of(entries[hi]) >= least) break;
            lo = hi;
            step <<= 1;
        }
        lo++;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (order.Of(entries[mid]) < least) lo = mid + 1; else hi = mid;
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

    public readonly struct CallOrder : IListOrder<Behaviour>
    {
        public long Of(Behaviour b) => b.Sequence;
    }

    public readonly struct IdOrder : IListOrder<SceneObject>
    {
        public long Of(SceneObject o) => o.Id;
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

/// <summary>An engine list of one kind of component, with the listing numbers of its entries that went since its last sweep.</summary>
internal sealed class ListedComponents : List<Component>
{
    public readonly GoneMarks Gone = new();
}
