using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// The burst paths (copying, waking, destroying, trigger delivery, a crowd's death steps) are marked to be compiled
/// for speed from their first call. That first compile is slow, and it would fall in the step two crowds first
/// meet; a worker thread does it instead while the app starts.
/// </summary>
public static class BurstPaths
{
    private static readonly ConcurrentDictionary<Assembly, bool> Started = new();

    /// <summary>Compiles the marked methods of <paramref name="assembly"/> on a worker thread, once per run.</summary>
    public static void PrepareInBackground(Assembly assembly)
    {
        if (!Started.TryAdd(assembly, true)) return;
        new Thread(() => Prepare(assembly)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Burst paths" }.Start();
    }

    private static void Prepare(Assembly assembly)
    {
        foreach (var method in Marked(assembly))
        {
            // A method the compiler can't take here is simply compiled at its first call, as any other.
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException) { }
        }
    }

    internal static IEnumerable<MethodBase> Marked(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                if (!m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0)
                    yield return m;
        }
    }
}
