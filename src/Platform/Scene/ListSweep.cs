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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Sweep<T, TRule>(List<T> list, TRule rule) where TRule : struct, ISweepRule<T>
    {
        var span = CollectionsMarshal.AsSpan(list);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var item = span[i];
            if (rule.Gone(item)) continue;
            if (kept != i) span[kept] = item;
            kept++;
        }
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
