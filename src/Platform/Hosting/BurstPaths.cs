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
        // Only a head start: whatever fails here (a type that won't load, a method the compiler can't take ahead) is
        // simply compiled at its first call, as any other. An exception left to this thread would end the process.
        try
        {
            foreach (var method in Marked(assembly))
            {
                try { Compile(method); }
                catch (Exception) { }
            }
            foreach (var warmUp in WarmUps(assembly))
            {
                try { warmUp.Invoke(null, null); }
                catch (Exception) { }
            }
        }
        catch (Exception) { }
    }

    internal static IEnumerable<MethodInfo> WarmUps(Assembly assembly)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(statics))
                if (m.IsDefined(typeof(WarmUpAttribute)) && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
                    yield return m;
    }

    internal static IEnumerable<MethodBase> Marked(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                if (!m.ContainsGenericParameters) yield return m;
                else if (m is MethodInfo generic)
                    foreach (var closed in generic.GetCustomAttributes<CompiledAheadForAttribute>())
                        yield return generic.MakeGenericMethod(closed.Arguments);
            }
        }
    }

    /// <summary>Compiles one method now; a generic one is compiled for the arguments it was closed over.</summary>
    internal static void Compile(MethodBase method)
    {
        if (method is MethodInfo { IsGenericMethod: true } closed)
            RuntimeHelpers.PrepareMethod(closed.GetGenericMethodDefinition().MethodHandle,
                closed.GetGenericArguments().Select(a => a.TypeHandle).ToArray());
        else RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }
}

/// <summary>On a generic burst path: the arguments it runs with, so it is compiled ahead for them as well.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
internal sealed class CompiledAheadForAttribute(params Type[] arguments) : Attribute
{
    public Type[] Arguments { get; } = arguments;
}

/// <summary>
/// A static method without parameters that the burst paths' worker runs once: it goes through the generic code a
/// burst path first reaches in a clash (queues, lists and maps over the engine's own value types, which no image
/// carries compiled ahead), so that code is compiled on the worker. It touches nothing but its own locals.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class WarmUpAttribute : Attribute;
