using System.Collections;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// Deep-copies an object tree with its components. References into the copied tree point to the copies;
/// references outside it (other scene objects, assets, templates) stay shared.
/// </summary>
internal static class ObjectCopier
{
    // Reused between copies: the main thread makes thousands of copies a second (bullets, blood, ring members).
    [ThreadStatic] private static Dictionary<object, object>? _map;
    [ThreadStatic] private static List<(Component From, Component To)>? _pairs;

    // Compiled for speed from the first call, as the engine's other burst paths (see Engine.Copy).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SceneObject CopyTree(SceneObject original, Engine engine, Func<long> nextId)
    {
        var map = _map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = _pairs ??= new List<(Component From, Component To)>();
        try
        {
            var root = CloneObjects(original, engine, nextId, Remaps(original) ? map : null, pairs);
            foreach (var (from, to) in pairs) from.Facts.CopyFields(from, to, map);
            return root;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }
    }

    /// <summary>
    /// Refills a destroyed copy of <paramref name="original"/> so it stands exactly as a fresh copy would; false
    /// (and nothing changed) when the template's tree no longer has the shell's shape. With
    /// <paramref name="placedAfter"/> the root keeps its old place and turn: the caller sets both next, before anything
    /// can read them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Refill(SceneObject original, SceneObject shell, Func<long> nextId, bool placedAfter = false)
    {
        if (!shell.KnownSameShape(original))
        {
            if (!SameShape(original, shell)) return false;
            shell.NoteSameShape(original);
        }
        if (!Remaps(original))
        {
            RefillObjects(original, shell, nextId, null, null, placedAfter);
            return true;
        }
        var map = _map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = _pairs ??= new List<(Component From, Component To)>();
        try
        {
            RefillObjects(original, shell, nextId, Remaps(original) ? map : null, pairs, placedAfter);
            foreach (var (from, to) in pairs) from.Facts.CopyFields(from, to, map);
            return true;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }
    }

    /// <summary>A copy made ahead of need: built as a copy would be, then laid by as a destroyed one waiting for its life.</summary>
    public static SceneObject Ahead(SceneObject template, Engine engine)
    {
        // Its id, like a recycled copy's, is given when it is refilled.
        var shell = CopyTree(template, engine, static () => 0);
        shell.NoteSameShape(template);
        LayBy(shell);
        return shell;
    }

    private static void LayBy(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList)
        {
            c.ReadyAhead();
            // Looked up now, while nothing waits, rather than in the step that wakes thousands.
            _ = c.Facts;
            c.IsDestroyed = true;
        }
        for (int i = 0; i < o.ChildCount; i++) LayBy(o.GetChild(i));
    }

    // Most small templates (bursts, shots) hold nothing that points into their own tree: their copies need no map.
    // Worked out once per shape of a template's tree.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Remaps(SceneObject o)
    {
        if (!o.IsTemplate) return AnyRemaps(o);
        if (o.KnownRemaps is { } known) return known;
        bool remaps = AnyRemaps(o);
        o.NoteRemaps(remaps);
        return remaps;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool AnyRemaps(SceneObject o)
    {
        foreach (var c in o.ComponentList)
            if (!c.IsDestroyed && c.Facts.Remaps) return true;
        for (int i = 0; i < o.ChildCount; i++)
            if (AnyRemaps(o.GetChild(i))) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SameShape(SceneObject src, SceneObject dst)
    {
        if (src.ChildCount != dst.ChildCount) return false;
        var dstComps = dst.Components;
        int k = 0;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            if (k >= dstComps.Count || dstComps[k].GetType() != c.GetType()) return false;
            k++;
        }
        if (k != dstComps.Count) return false;
        for (int i = 0; i < src.ChildCount; i++)
            if (!SameShape(src.GetChild(i), dst.GetChild(i))) return false;
        return true;
    }

    // Without pairs (nothing in the tree points into it, so no part's fields wait for the others'), each part takes
    // its fields as it is reset, with no map and no list.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RefillObjects(SceneObject src, SceneObject dst, Func<long> nextId,
        Dictionary<object, object>? map, List<(Component, Component)>? pairs, bool placedAfter = false)
    {
        dst.ResetForReuse(src, nextId());
        TakePlace(src, dst, map, placedAfter);
        int k = 0;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var copy = dst.ComponentList[k++];
            copy.ResetForReuse(c.enabled);
            if (map is not null) map[c] = copy;
            if (pairs is null) c.Facts.CopyFields(c, copy, null!);
            else pairs.Add((c, copy));
        }
        for (int i = 0; i < src.ChildCount; i++)
            RefillObjects(src.GetChild(i), dst.GetChild(i), nextId, map, pairs);
    }

    /// <summary>
    /// The copy stands where its original stands, and the map (when kept) points from one to the other. A root that is
    /// <paramref name="placedAfter"/> takes only the scale: the caller sets its place and turn next.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TakePlace(SceneObject src, SceneObject dst, Dictionary<object, object>? map, bool placedAfter = false)
    {
        if (!placedAfter)
        {
            dst.Transform.LocalPosition = src.Transform.LocalPosition;
            dst.Transform.LocalRotation = src.Transform.LocalRotation;
        }
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (map is not null)
        {
            map[src] = dst;
            map[src.Transform] = dst.Transform;
        }
    }

    /// <summary>Whether every component of the tree starts a recycled life exactly as a fresh copy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool CanRecycle(SceneObject o)
    {
        if (o.UsedTimers) return false;
        foreach (var c in o.ComponentList)
            if (!c.Facts.Recyclable) return false;
        for (int i = 0; i < o.ChildCount; i++)
            if (!CanRecycle(o.GetChild(i))) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SceneObject CloneObjects(SceneObject src, Engine engine, Func<long> nextId,
        Dictionary<object, object>? map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name, engine, isTemplate: false, src.ComponentList.Count) { Id = nextId() };
        dst.Tag = src.Tag;
        if (!src.ActiveSelf) dst.SetActive(false);
        TakePlace(src, dst, map);
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var copy = c.Facts.Create();
            copy.SetEnabledSilently(c.enabled);
            if (map is not null) map[c] = copy;
            pairs.Add((c, copy));
            dst.AttachComponent(copy);
        }
        for (int i = 0; i < src.ChildCount; i++)
        {
            var child = CloneObjects(src.GetChild(i), engine, nextId, map, pairs);
            dst.Transform.AttachChildSilently(child.Transform);
        }
        return dst;
    }

    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return d.Target is not null && map.TryGetValue(d.Target, out var target)
                    ? Delegate.CreateDelegate(d.GetType(), target, d.Method)
                    : d;
            case Array a:
            {
                var elem = a.GetType().GetElementType()!;
                if (elem.IsValueType) return a.Clone();
                var copy = Array.CreateInstance(elem, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case ICopiedList own:
            {
                var copy = own.EmptyLike();
                foreach (var item in own) copy.AddCopied(CopyValue(item, map));
                return copy;
            }
            default:
                // Value types are copied by the boxing itself; any other class is an asset and stays shared.
                return value;
        }
    }
}
