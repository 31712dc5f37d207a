/*
 * Compares StaticSlots.Reset with a reflection scan that clears static fields, both over the
 * game's assembly.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Bench;

/// <summary>Emptying the game's class-wide slots before a host starts: the declared list beside a scan of every type.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SlotResetBenchmark
{
    private static readonly Assembly Game = typeof(GameApp).Assembly;

    [Benchmark(Description = "reset the declared slots")]
    public void Declared() => StaticSlots.Reset(Game);

    [Benchmark(Baseline = true, Description = "scan every component type's statics and clear them")]
    public void ScanEveryType()
    {
        foreach (var type in Game.GetTypes())
        {
            // A type with open generic parameters has no static storage to set, so it is passed
            // over.
            if (!typeof(Component).IsAssignableFrom(type) || type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants and readonly fields are not for resetting, and compiler-generated ones
                // are left alone.
                if (f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                // A value type needs a boxed default, so an int field gets 0; a reference field
                // gets null.
                f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            }
        }
    }
}
