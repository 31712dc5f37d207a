using System.Numerics;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

/// <summary>The end-of-frame sweep takes out what was destroyed or retagged, whichever lists it sweeps.</summary>
public class SweepTests
{
    // Enough destroyed in one frame to sweep at its end.
    private const int Many = 700;

    [Fact]
    public void A_sweep_leaves_only_live_entries_and_objects_under_the_tags_they_carry_now()
    {
        SceneObject? renamed = null, keeper = null;
        using var host = Host().Load("T", e =>
        {
            for (int i = 0; i < Many; i++)
            {
                var shot = e.CreateObject("shot");
                shot.Tag = "Shot";
                shot.AddComponent<SphereVolume>();
                shot.AddComponent<PhysicsBody>();
            }
            var box = e.CreateObject("box");
            box.AddComponent<BoxVolume>();
            // A component destroyed on its own, on an object that stays.
            keeper = e.CreateObject("keeper");
            keeper.Tag = "Shot";
            keeper.AddComponent<PhysicsBody>();
            renamed = e.CreateObject("renamed");
            renamed.Tag = "Shot";
        });
        var engine = host.Engine;
        var shots = engine.Objects.Where(o => o.Name == "shot").ToList();
        foreach (var s in shots.Skip(1)) engine.Destroy(s);
        engine.Destroy(keeper!.Require<PhysicsBody>());
        renamed!.Tag = "Other";
        host.Step();

        // Destroyed entries are out of the lists themselves, not only skipped by the loops that read them.
        Assert.All(engine.Registered(typeof(TriggerVolume)), c => Assert.False(c.IsDestroyed));
        Assert.Equal(2, engine.Registered(typeof(TriggerVolume)).Count);
        Assert.Single(engine.Registered(typeof(PhysicsBody)));
        Assert.Single(engine.Registered(typeof(BoxVolume)));
        Assert.Equal(Many - 1, shots.Count(s => s.IsDestroyed));
        Assert.Equal(2, engine.Physics.VolumeCount);

        // The first live "Shot" in creation order is the one shot left; then the keeper, never the renamed one.
        Assert.Same(shots[0], engine.FindWithTag("Shot"));
        engine.Destroy(shots[0]);
        host.Step();
        Assert.Same(keeper, engine.FindWithTag("Shot"));
        Assert.Same(renamed, engine.FindWithTag("Other"));
        renamed.Tag = "Shot";
        keeper.SetActive(false);
        Assert.Same(renamed, engine.FindWithTag("Shot"));
        Assert.Null(engine.FindWithTag("Other"));
    }

    private readonly struct Marked : ISweepRule<char>
    {
        public bool Gone(char c) => c == 'x';
    }

    // Entries as letters, the gone ones as x; the count handed over is never below the x's there are, and the
    // start never past the first.
    [Theory]
    [InlineData("abcde", 0, 0)]
    [InlineData("xxxab", 3, 0)]
    [InlineData("abxxxcd", 3, 0)]
    [InlineData("abxxxcd", 3, 2)]
    [InlineData("abcxx", 2, 3)]
    [InlineData("xaxbxcx", 4, 0)]
    [InlineData("abxbxc", 9, 1)]
    [InlineData("xxxx", 4, 0)]
    [InlineData("axxb", int.MaxValue, 0)]
    [InlineData("abcdx", 1, 4)]
    public void A_counted_sweep_drops_every_gone_entry_and_keeps_the_order_of_the_rest(string entries, int mostGone, int from)
    {
        var list = entries.ToList();
        int removed = ListSweep.Sweep(list, new Marked(), mostGone, from);
        Assert.Equal(entries.Replace("x", ""), new string(list.ToArray()));
        Assert.Equal(entries.Count(c => c == 'x'), removed);
    }

    private sealed record Numbered(char Letter, long Number);

    private readonly struct MarkedNumbered : ISweepRule<Numbered>
    {
        public bool Gone(Numbered e) => e.Letter == 'x';
    }

    private readonly struct ByNumber : IListOrder<Numbered>
    {
        public long Of(Numbered e) => e.Number;
    }

    // Entries numbered 10, 13, 16, ...; every x's number is noted, last first, with the extra numbers (a live entry's,
    // one between entries, one past either end, one twice). Close-together x's are read straight through, scattered
    // ones number by number; more than are held (a whole clash) are read through from the lowest.
    [Theory]
    [InlineData("abcde", "")]
    [InlineData("xaaaaaaaaaaaaaaaaaaax", "")]
    [InlineData("aaaaxxxxaaaa", "")]
    [InlineData("axaaaaaaaaaaaaaxaaaaaaaaaaaaaaaaaaaaaxa", "")]
    [InlineData("axaaaaaaaaaaaaaxaaaaaaaaaaaaaaaaaaaaaxa", "19 20 1 500 13")]
    [InlineData("axaaaaaaaaaaaaaxaaaaaaaaaaaaaaaaaaaaaxa", "12")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaax", "")]
    [InlineData("xaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "1000000000")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaxaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "10 232")]
    [InlineData("xxxx", "")]
    [InlineData("abcd", "13 16")]
    [InlineData("aaxaaaaaaaax", "", 1000)]
    [InlineData("aaxaaaaaaaax", "50", 5000)]
    public void A_sweep_by_noted_numbers_drops_every_gone_entry_and_keeps_the_order_of_the_rest(string entries, string extra, int repeat = 1)
    {
        entries = string.Concat(Enumerable.Repeat(entries, repeat));
        var list = entries.Select((c, i) => new Numbered(c, 10 + 3 * i)).ToList();
        var marks = new GoneMarks();
        foreach (var e in Enumerable.Reverse(list).Where(e => e.Letter == 'x')) marks.Note(e.Number);
        foreach (var n in extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)) marks.Note(long.Parse(n));
        int removed = ListSweep.Sweep(list, new MarkedNumbered(), new ByNumber(), marks);
        Assert.Equal(entries.Replace("x", ""), new string(list.Select(e => e.Letter).ToArray()));
        Assert.Equal(entries.Count(c => c == 'x'), removed);
        Assert.Equal(entries.Select((c, i) => (c, 10L + 3 * i)).Where(e => e.c != 'x').Select(e => e.Item2), list.Select(e => e.Number));
    }

    // Volumes behind a swept block keep what they were: shapes, places on a moving root or body, their turn-off.
    private static Journal FlyPast(bool withBlockInFront)
    {
        var log = new Journal();
        var front = new List<SceneObject>();
        SceneObject? mover = null, shot = null;
        SphereVolume? late = null;
        using var host = Host().Load("T", e =>
        {
            if (withBlockInFront)
                for (int i = 0; i < 800; i++)
                {
                    var o = e.CreateObject("front");
                    o.Transform.Position = new Vector3(1000 + i, 0, 0);
                    o.AddComponent<SphereVolume>();
                    o.AddComponent<PhysicsBody>();
                    front.Add(o);
                }
            for (int row = -1; row <= 1; row++)
                for (int i = 0; i < 6; i++)
                {
                    var target = e.CreateObject($"t{row}.{i}");
                    target.Transform.Position = new Vector3(3 * row, 0, 4 + 3 * i);
                    var v = target.AddComponent<SphereVolume>();
                    v.Radius = 0.4f;
                    if (row == 1 && i == 3) late = v;
                    Add(target, log, target.Name);
                }
            // A root walked by a behaviour-free push, with its children's volumes off to each side, one turned off.
            mover = e.CreateObject("mover");
            mover.AddComponent<SphereVolume>().Radius = 0.3f;
            var right = e.CreateObject("right", mover);
            right.Transform.LocalPosition = new Vector3(3, 0, 0);
            right.AddComponent<SphereVolume>().Radius = 0.3f;
            var left = e.CreateObject("left", mover);
            left.Transform.LocalPosition = new Vector3(-3, 0, 0);
            left.AddComponent<SphereVolume>().enabled = false;
            shot = e.CreateObject("shot");
            shot.Transform.Position = new Vector3(0, 0, 1);
            shot.AddComponent<SphereVolume>().Radius = 0.2f;
            shot.AddComponent<PhysicsBody>();
        });
        shot!.Require<PhysicsBody>().AddImpulse(new Vector3(0, 0, 7));
        // Shapes and places as physics steps have worked them out, then the block goes.
        for (int f = 0; f < 160; f++)
        {
            if (f == 6) foreach (var o in front) host.Engine.Destroy(o);
            if (f == 8) late!.Center = new Vector3(0, 5, 0);
            mover!.Transform.Position += new Vector3(0, 0, 0.1f);
            host.Step();
        }
        return log;
    }

    [Fact]
    public void Volumes_behind_a_swept_block_meet_exactly_what_they_would_have_met_without_it()
    {
        var without = FlyPast(withBlockInFront: false);
        Assert.Contains("t1.2.trigger:right", without);
        Assert.DoesNotContain("t1.3.trigger:right", without);
        Assert.DoesNotContain(without, l => l.Contains(":left"));
        Assert.Contains("t0.5.trigger:shot", without);
        Assert.Equal(without, FlyPast(withBlockInFront: true));
    }

    public sealed class Walker : Behaviour
    {
        protected override void OnFrame() { }
        protected override void OnPhysicsStep() { }
    }

    private static SceneObject Walking(Engine e, string name, string tag)
    {
        var o = e.CreateObject(name);
        o.Tag = tag;
        o.AddComponent<SphereVolume>();
        o.AddComponent<PhysicsBody>();
        o.AddComponent<Walker>();
        o.CreateChild("part").AddComponent<BoxVolume>();
        return o;
    }

    // Every list holds each live entry once and nothing destroyed, retagged away or laid by.
    private static void AssertSweptClean(Engine engine)
    {
        foreach (var (name, entries) in engine.ListsAsTheyStand())
        {
            var list = entries.ToList();
            Assert.True(list.Distinct().Count() == list.Count, $"{name} lists an entry twice");
            foreach (var entry in list)
            {
                bool gone = entry switch
                {
                    SceneObject o => o.IsDestroyed || (name.StartsWith("tag ") && "tag " + o.Tag != name),
                    Component c => c.IsDestroyed || c.Object.IsDestroyed,
                    _ => false,
                };
                Assert.False(gone, $"{name} still lists {entry} after its sweep");
            }
        }
    }

    [Fact]
    public void A_sweep_that_stops_once_it_found_what_went_leaves_nothing_behind_in_any_list()
    {
        var shot = SceneObject.CreateTemplate("shot");
        shot.Tag = "Shot";
        shot.RecycleCopies = true;
        shot.AddComponent<PhysicsBody>();
        shot.AddComponent<SphereVolume>();
        shot.AddComponent<Walker>();
        var members = new List<SceneObject>();
        using var host = Host().Load("T", e =>
        {
            for (int i = 0; i < 50; i++) members.Add(Walking(e, "member", "Member"));
        });
        var engine = host.Engine;
        var volley = Enumerable.Range(0, Many * 3).Select(_ => engine.Copy(shot)).ToList();
        // Made after the volley, so what goes of them stands behind every counted entry.
        var late = Walking(engine, "late", "Shot");
        var lateWhole = Walking(engine, "lateWhole", "Shot");
        host.Step();

        // One round: a whole volley, and behind it a part, a behaviour and a tag leaving an object that stays,
        // and a whole object with a child.
        foreach (var s in volley) engine.Destroy(s);
        engine.Destroy(late.Require<SphereVolume>());
        engine.Destroy(late.Require<Walker>());
        late.Tag = "Member";
        engine.Destroy(lateWhole);
        engine.Destroy(members[^1].GetChild(0));
        host.Step();
        AssertSweptClean(engine);

        // Another: the recycled volley again, every other one going, with members spread through the lists.
        var again = Enumerable.Range(0, Many * 3).Select(_ => engine.Copy(shot)).ToList();
        Assert.All(again, s => Assert.Contains(s, volley));
        host.Step();
        for (int i = 0; i < again.Count; i += 2) engine.Destroy(again[i]);
        for (int i = 0; i < members.Count; i += 7) engine.Destroy(members[i]);
        engine.Destroy(members[3].Require<PhysicsBody>());
        host.Step();
        AssertSweptClean(engine);
        Assert.Equal(again.Count / 2, engine.Registered(typeof(PhysicsBody)).Count(c => c.Object.Name == "shot"));
    }

    // A crowd goes with all its soldiers at once, and their parts are noted for the sweep only as it comes: at the end of
    // that frame, or (a whole clash, over the most a frame sweeps) at the start of the next.
    [Theory]
    [InlineData(400)]
    [InlineData(4200)]
    public void A_crowd_that_goes_whole_leaves_nothing_of_its_soldiers_in_any_list(int soldiers)
    {
        SceneObject? crowd = null;
        var members = new List<SceneObject>();
        using var host = Host().Load("T", e =>
        {
            for (int i = 0; i < 30; i++) members.Add(Walking(e, "member", "Member"));
            crowd = e.CreateObject("crowd");
            crowd.AddComponent<Walker>();
            for (int i = 0; i < soldiers; i++)
            {
                var soldier = e.CreateObject("soldier", crowd);
                soldier.Transform.Position = new Vector3(2 * (i % 64), 0, 2 * (i / 64));
                soldier.Tag = "Enemy";
                soldier.AddComponent<SphereVolume>();
                soldier.AddComponent<Walker>();
                soldier.CreateChild("point");
            }
            for (int i = 0; i < 30; i++) members.Add(Walking(e, "member", "Member"));
        });
        var engine = host.Engine;
        engine.KeepRoomForDestroys(crowd!);
        host.Step();
        engine.Destroy(crowd);
        engine.Destroy(members[3]);
        engine.Destroy(members[^2].Require<Walker>());
        host.Step(2);
        AssertSweptClean(engine);
        Assert.Equal(members.Count - 1, engine.All<SphereVolume>().Count());
        Assert.Equal(members.Count - 1, engine.All<BoxVolume>().Count());
    }
}
