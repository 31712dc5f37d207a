using System.Reflection;

namespace HerdRun.Platform;

/// <summary>
/// Calls a behaviour's method by name after a first delay and then at a fixed period, in scaled time.
/// A call runs while the object is active, even when the behaviour is disabled, and ends with the object.
/// </summary>
public sealed class RepeatingCalls
{
    private sealed class Entry(Behaviour owner, MethodInfo method, double due, float period)
    {
        public readonly Behaviour Owner = owner;
        public readonly MethodInfo Method = method;
        public double Due = due;
        public readonly float Period = period;
    }

    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly List<Entry> _entries = new();
    private readonly GameTime _time;

    internal RepeatingCalls(GameTime time) => _time = time;

    public int Count => _entries.Count;

    internal void Add(Behaviour owner, string methodName, float firstDelay, float period)
    {
        var method = FindMethod(owner.GetType(), methodName)
            ?? throw new ArgumentException($"Repeating call: {owner.GetType().Name} has no method \"{methodName}\" without parameters.");
        _entries.Add(new Entry(owner, method, _time.GameClock + Math.Max(0, firstDelay), period));
    }

    private static MethodInfo? FindMethod(Type? type, string name)
    {
        for (; type is not null && type != typeof(object); type = type.BaseType)
        {
            var m = type.GetMethod(name, AnyInstance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    internal void Update()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (!e.Owner.IsLive()) continue;
            if (!e.Owner.Object.ActiveInHierarchy) continue;
            // One call per frame at most; a long frame doesn't fire a burst.
            if (_time.GameClock + 1e-9 < e.Due) continue;
            e.Due = e.Period > 0 ? Math.Max(e.Due + e.Period, _time.GameClock) : double.PositiveInfinity;
            e.Method.Invoke(e.Owner, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        _entries.RemoveAll(e => !e.Owner.IsLive() || double.IsPositiveInfinity(e.Due));
    }

    internal void Clear() => _entries.Clear();
}
