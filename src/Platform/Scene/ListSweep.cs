using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HerdRun.Platform;

/// <summary>What a sweep drops from a list.</summary>
internal interface ISweepRule<in T>
{
    bool Gone(T item);
}

/// <summary>
/// Drops the entries a rule marks gone and keeps the order of the rest. The rule is a struct, so its test is
/// inlined, and entries move through a span, so no store pays an array covariance check. Compiled for speed from
/// its first call: sweeps are rare and each one is over every object.
/// </summary>
internal static class ListSweep
{
    /// <summary>
    /// Sweeps a list holding at most <paramref name="mostGone"/> gone entries. Once that many are found, the rest
    /// moves down as one block, unread: a volley's shots end together near the front of tens of thousands of live
    /// ones, and reading each live entry is what a sweep costs. A count too high only costs the full read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Sweep<T, TRule>(List<T> list, TRule rule, int mostGone = int.MaxValue) where TRule : struct, ISweepRule<T>
    {
        if (mostGone <= 0) return 0;
        var span = CollectionsMarshal.AsSpan(list);
        int kept = 0, found = 0, i = 0;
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
}
