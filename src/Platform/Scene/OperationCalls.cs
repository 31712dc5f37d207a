using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace HerdRun.Platform;

/// <summary>
/// Calls a public operation without arguments by name on every behaviour of an object that has it, the way
/// assets (animation events) reach the game's code; an operation that is a timed routine is started.
/// </summary>
internal static class OperationCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Call(SceneObject target, string operation, string caller)
    {
        if (target.IsDestroyed || target.Engine is not { } engine) return;
        bool found = false;
        var comps = target.Components;
        for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { IsDestroyed: false } b) continue;
            var method = Methods.GetOrAdd((b.GetType(), operation), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes));
            if (method is null) continue;
            found = true;
            var result = method.Invoke(b, BindingFlags.DoNotWrapExceptions, null, null, null);
            if (result is IEnumerator routine) engine.Routines.Start(b, routine);
        }
        if (!found)
            engine.Log.WarnOnce($"operation:{target.Name}:{operation}", $"{caller}: no behaviour on \"{target.Name}\" has a public operation \"{operation}\".");
    }
}
