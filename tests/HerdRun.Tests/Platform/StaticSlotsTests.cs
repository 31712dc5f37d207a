/*
 * Checks that class-wide state does not leak from one game host into the next: a static marked
 * [Slot] goes back to its default, and any other static that can change is reported by name.
 * Slotted holds a known mix of statics to try the reset and the finder on; the other tests then
 * turn them on the game's and the engine's own assemblies.
 */
using System.Reflection;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

[Collection("Scenes")]
public class StaticSlotsTests
{
    public sealed class Slotted : Behaviour
    {
        [Slot] public static Slotted? ins;
        [Slot] public static int count;
        public static int stray;
        public static int Hidden { get; set; }
        public static readonly string Name = "fixed";
        public const int Limit = 3;
    }

    [Fact]
    public void A_reset_clears_exactly_the_declared_slots_and_the_finder_names_every_other_static_that_can_change()
    {
        Slotted.ins = new Slotted();
        Slotted.count = 5;
        Slotted.stray = 7;
        // The reset takes a whole assembly, so slots of other types in this one are cleared along
        // with Slotted's.
        StaticSlots.Reset(typeof(Slotted).Assembly);
        Assert.Null(Slotted.ins);
        Assert.Equal(0, Slotted.count);
        Assert.Equal(7, Slotted.stray);

        var undeclared = StaticSlots.Undeclared([typeof(Slotted), typeof(StaticSlotsTests)]).Select(f => f.Name).Order();
        // The auto-property shows up under its backing field's name; the const and the readonly
        // field can't change and stay out.
        Assert.Equal(["<Hidden>k__BackingField", "stray"], undeclared);
    }

    [Fact]
    public void Every_static_of_the_games_and_the_engines_component_types_is_a_declared_slot_or_fixed()
    {
        var types = typeof(GameApp).Assembly.GetTypes().Concat(typeof(Engine).Assembly.GetTypes());
        var stray = StaticSlots.Undeclared(types).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        Assert.True(stray.Count == 0,
            "Mark a class-wide slot [Slot], or make the field const or readonly, so a new host doesn't inherit it: " + string.Join(", ", stray));
    }

    [Fact]
    public void A_new_game_host_starts_with_every_slot_the_last_one_filled_empty_again()
    {
        var slots = StaticSlots.SlotsOf(typeof(GameApp).Assembly);
        Assert.Contains(slots, f => f.DeclaringType == typeof(PlayerHerd) && f.Name == nameof(PlayerHerd.numberOfInstances));
        // Proves that playing filled a slot; otherwise the loop below could pass on fields nothing
        // had touched.
        using (var played = new Game.GameFixture()) Assert.NotNull(PlayerHerd.ins);

        using var host = new HeadlessHost(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly] });
        foreach (var f in slots)
            Assert.True(Equals(f.GetValue(null), f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null), $"{f.DeclaringType!.Name}.{f.Name} kept its value");
    }
}
