using System.Collections.Concurrent;
using System.Reflection;

namespace HerdRun.Platform;

/// <summary>
/// Marks a class-wide slot: a static field of a component type that behaviours meet through
/// (<c>ins</c>, <c>instance</c>, a class-wide count). Every host starts with each one empty.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SlotAttribute : Attribute;

/// <summary>
/// Empties the class-wide slots an assembly declares, so each host starts clean. The slots are found once
/// per assembly; a reset then clears exactly those. Constants and read-only fields (names, tables) stay.
/// </summary>
public static class StaticSlots
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Assembly, FieldInfo[]> Declared = new();

    public static void Reset(Assembly assembly)
    {
        foreach (var f in SlotsOf(assembly))
            f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
    }

    /// <summary>The slots <paramref name="assembly"/> declares.</summary>
    public static FieldInfo[] SlotsOf(Assembly assembly) => Declared.GetOrAdd(assembly, static a =>
        ComponentTypes(a).SelectMany(t => t.GetFields(Statics)).Where(f => f.IsDefined(typeof(SlotAttribute))).ToArray());

    /// <summary>
    /// Static fields of component types that a host would carry over unseen: neither a declared slot, nor a
    /// constant, nor read-only (a static auto-property's hidden field counts too).
    /// </summary>
    public static IEnumerable<FieldInfo> Undeclared(IEnumerable<Type> types) =>
        types.Where(IsComponentType).SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(SlotAttribute)));

    public static IEnumerable<Type> ComponentTypes(Assembly assembly) => assembly.GetTypes().Where(IsComponentType);

    private static bool IsComponentType(Type t) => typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters;
}
