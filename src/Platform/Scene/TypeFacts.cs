using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace HerdRun.Platform;

/// <summary>
/// What the engine needs to know about a component type, worked out once: which calls it overrides,
/// its execution order, the engine types it is listed under, and a compiled copier for its fields.
/// </summary>
internal sealed class TypeFacts
{
    private static readonly ConcurrentDictionary<Type, TypeFacts> Cache = new();

    public readonly bool HandlesFrame;
    public readonly bool HandlesPhysics;
    public readonly bool HandlesTriggers;
    /// <summary>Overrides the disabled or destroyed call, or hears of its live state: a crowd's destroy skips the empty ones.</summary>
    public readonly bool HandlesDisabled, HandlesDestroyed, HearsLiveState;
    public readonly int Order;
    /// <summary>The type and its engine base types, under which the engine lists a non-behaviour component.</summary>
    public readonly Type[] ListedAs;
    /// <summary>Every field of its own is copied (or reset by the engine), so a recycled one starts exactly as a fresh copy.</summary>
    public readonly bool Recyclable;
    /// <summary>For a kind with work in a frame stage: the listed type that names the stage, and the stage.</summary>
    public readonly Type? StageKind;
    public readonly FrameStage Stage;
    /// <summary>Some copied field may point into the copied tree, so a copy has to map originals to copies.</summary>
    public readonly bool Remaps;
    public readonly Func<Component> Create;
    /// <summary>The sweep stamp of the engine that last noted a destroyed component of this kind.</summary>
    public int GoneStamp;
    public readonly Action<Component, Component, Dictionary<object, object>> CopyFields;
    /// <summary>A trigger volume, or a physics body: what the physics world registers.</summary>
    public readonly bool IsVolume, IsBody;

    public static TypeFacts Of(Type t) => Cache.GetOrAdd(t, static t => new TypeFacts(t));

    private TypeFacts(Type t)
    {
        HandlesFrame = Overrides(t, "OnFrame", Type.EmptyTypes);
        HandlesPhysics = Overrides(t, "OnPhysicsStep", Type.EmptyTypes);
        HandlesTriggers = Overrides(t, "OnTriggerEntered", [typeof(TriggerVolume)]);
        HandlesDisabled = Overrides(t, "OnDisabled", Type.EmptyTypes);
        HandlesDestroyed = Overrides(t, "OnDestroyed", Type.EmptyTypes);
        HearsLiveState = t.GetMethod(nameof(Component.LiveStateChanged), BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
        var listed = new List<Type>();
        if (!typeof(Behaviour).IsAssignableFrom(t))
            for (var b = t; b is not null && b != typeof(Component); b = b.BaseType) listed.Add(b);
        ListedAs = listed.ToArray();
        StageKind = listed.LastOrDefault(k => k.IsDefined(typeof(RunsInAttribute), inherit: false));
        if (StageKind is not null)
        {
            if (!typeof(IStageWork).IsAssignableFrom(StageKind))
                throw new InvalidOperationException($"{StageKind.Name} names a frame stage but has no stage work ({nameof(IStageWork)}).");
            Stage = StageKind.GetCustomAttribute<RunsInAttribute>()!.Stage;
        }
        Create = t.GetConstructor(Type.EmptyTypes) is { } ctor
            ? Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile()
            : () => throw new InvalidOperationException($"{t.Name} needs a constructor without parameters to be copied.");
        CopyFields = CompileCopier(t);
        Remaps = CopiedFields(t).Any(f => NeedsRemap(f.FieldType));
        IsVolume = typeof(TriggerVolume).IsAssignableFrom(t);
        IsBody = typeof(PhysicsBody).IsAssignableFrom(t);
        Recyclable = OwnFields(t).All(f => (!f.IsInitOnly && !f.IsDefined(typeof(NotCopiedAttribute))) || f.IsDefined(typeof(ResetOnReuseAttribute)));
    }

    private static bool Overrides(Type t, string name, Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Fields a copy takes over: everything below the engine's base classes that isn't read-only or marked.</summary>
    public static IEnumerable<FieldInfo> CopiedFields(Type type) =>
        OwnFields(type).Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NotCopiedAttribute)));

    private static IEnumerable<FieldInfo> OwnFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    // Values, strings and assets are assigned as they are; anything that may point into the copied tree
    // (objects, components, arrays, lists, delegates, untyped fields) goes through the remapping copy.
    private static Action<Component, Component, Dictionary<object, object>> CompileCopier(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var typedFrom = Expression.Variable(type, "f");
        var typedTo = Expression.Variable(type, "t");
        var body = new List<Expression>
        {
            Expression.Assign(typedFrom, Expression.Convert(from, type)),
            Expression.Assign(typedTo, Expression.Convert(to, type)),
        };
        var copyValue = typeof(ObjectCopier).GetMethod(nameof(ObjectCopier.CopyValue), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!;
        foreach (var f in CopiedFields(type))
        {
            Expression value = Expression.Field(typedFrom, f);
            if (NeedsRemap(f.FieldType))
                value = Expression.Convert(Expression.Call(copyValue, Expression.Convert(value, typeof(object)), map), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(typedTo, f), value));
        }
        var block = Expression.Block([typedFrom, typedTo], body);
        return Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(block, from, to, map).Compile();
    }

    private static bool NeedsRemap(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return false;
        if (t == typeof(object) || t.IsInterface || t.IsArray || typeof(Delegate).IsAssignableFrom(t)) return true;
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return true;
        if (typeof(ICopiedList).IsAssignableFrom(t)) return true;
        // A class deriving from List<T> (a game's own list type) is shared like any other asset class.
        return t.IsAbstract && !t.IsSealed && typeof(System.Collections.IList).IsAssignableFrom(t);
    }
}
