/*
 * Checks which calls a behaviour gets from creation to destruction, and when. Labelled Recorders
 * write to one Journal; a test clears it after the setup, acts, steps the host and compares the
 * list, so an extra call fails like a missing one. Switching on or off is heard at once, while
 * first frames and destroys wait for a Step, so moving a Clear or Step changes what is tested.
 * Small private behaviours cover routines, parts added during destruction and kinds that handle
 * few calls.
 */
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Calls_run_in_order_and_first_frame_comes_once_before_the_first_frame_call()
    {
        var log = new Journal();
        using var host = Host().Load("T", e =>
        {
            Add(e.CreateObject("a"), log, "a");
            var late = e.CreateObject("late").AddComponent<EarlyRecorder>();
            late.Journal = log;
            late.Label = "early";
        });
        // The journals are set only after AddComponent returns, yet the created calls are here, so
        // while loading they can't come from within AddComponent itself.
        Assert.Equal(["a.created", "a.enabled", "early.created", "early.enabled"], log);
        log.Clear();
        host.Step(2);
        // The early type's first frame runs before a's, though a was made first.
        Assert.Equal(["early.first", "a.first", "a.frame", "early.frame", "a.frame", "early.frame"], log);
    }

    [Fact]
    public void A_behaviour_enabled_later_gets_its_first_frame_on_its_first_enabled_frame()
    {
        var log = new Journal();
        Recorder? r = null;
        SceneObject? hidden = null;
        using var host = Host().Load("T", e =>
        {
            r = Add(e.CreateObject("wave"), log, "wave");
            r.enabled = false;
            hidden = e.CreateObject("hidden");
            hidden.SetActive(false);
            Add(hidden, log, "h");
        });
        host.Step(3);
        // Being created doesn't depend on being on: both hear it, but neither is enabled nor gets
        // a frame in three steps.
        Assert.Equal(["wave.created", "h.created"], log);
        log.Clear();
        r!.enabled = true;
        hidden!.SetActive(true);
        Assert.Equal(["wave.enabled", "h.enabled"], log);
        host.Step();
        Assert.Equal(["wave.enabled", "h.enabled", "wave.first", "h.first", "wave.frame", "h.frame"], log);
        log.Clear();
        // Off and on between two frames brings both calls but no second first frame.
        r.enabled = false;
        r.enabled = true;
        host.Step();
        Assert.Equal(["wave.disabled", "wave.enabled", "wave.frame", "h.frame"], log);
    }

    [Fact]
    public void A_copy_wakes_at_once_and_starts_before_its_first_frame_call()
    {
        var log = new Journal();
        var template = SceneObject.CreateTemplate("t");
        var tr = template.AddComponent<Recorder>();
        // Set on the template because a copy wakes inside Copy, before the caller could give it a
        // journal.
        tr.Journal = log;
        tr.Label = "copy";
        using var host = Host().Load("T", _ => { });
        host.Step(2);
        Assert.Empty(log); // nothing runs on a template
        host.Engine.Copy(template);
        Assert.Equal(["copy.created", "copy.enabled"], log);
        host.Step();
        Assert.Equal(["copy.created", "copy.enabled", "copy.first", "copy.frame"], log);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_children_first_and_empties_slots()
    {
        var log = new Journal();
        SceneObject? parent = null;
        using var host = Host().Load("T", e =>
        {
            parent = e.CreateObject("p");
            Add(parent, log, "p");
            Add(e.CreateObject("c", parent), log, "c");
        });
        host.Step();
        log.Clear();
        host.Engine.Destroy(parent);
        Assert.True(parent.IsLive()); // still readable until the frame ends
        host.Step();
        // The frame still runs in full for both before the destroys at its end, where the child
        // hears both calls before its parent hears any.
        Assert.Equal(["p.frame", "c.frame", "c.disabled", "c.destroyed", "p.disabled", "p.destroyed"], log);
        Assert.False(parent.IsLive());
        Assert.False(parent!.Components[0].IsLive());
        Assert.DoesNotContain(host.Engine.Objects, o => o.Name is "p" or "c");
        SceneObject? nothing = null;
        Assert.False(nothing.IsLive());
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines()
    {
        int ticks = 0;
        SceneObject? o = null;
        using var host = Host().Load("T", e => o = e.CreateObject("o"));
        var ticker = o!.AddComponent<Ticker>();
        ticker.Begin(() => ticks++);
        host.Step(3);
        // One tick per step; starting the routine adds none because Loop yields before it ticks.
        Assert.Equal(3, ticks);
        // Off and on with no step between, so the routine must end at the switch itself and not
        // come back with the object.
        o.SetActive(false);
        o.SetActive(true);
        host.Step(3);
        Assert.Equal(3, ticks);
    }

    // Its object going down with it, a volume added by a destroyed call must meet nothing, as every other part.
    private sealed class AddsVolumeAtItsEnd : Behaviour
    {
        /// <summary>
        /// Radius 2 reaches the near volume 1 unit away, while the object's first volume, 0.1
        /// against 0.1, does not. Any trigger on near would therefore come from this one.
        /// </summary>
        protected override void OnDestroyed() => Object.AddComponent<SphereVolume>().Radius = 2f;
    }

    [Fact]
    public void A_part_added_as_its_object_goes_down_goes_down_with_it()
    {
        var log = new Journal();
        SceneObject? doomed = null;
        using var host = Host().Load("T", e =>
        {
            doomed = e.CreateObject("doomed");
            doomed.AddComponent<SphereVolume>().Radius = 0.1f;
            doomed.AddComponent<AddsVolumeAtItsEnd>();
            var near = e.CreateObject("near");
            near.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
            near.AddComponent<SphereVolume>().Radius = 0.1f;
            Add(near, log, "near");
        });
        host.Step(3);
        host.Engine.Destroy(doomed);
        host.Step(5);
        // The list can still be read after the object is gone and includes the volume added at the
        // end.
        Assert.All(doomed!.Components, c => Assert.False(c.IsLive()));
        Assert.DoesNotContain(log, l => l.StartsWith("near.trigger"));
        Assert.DoesNotContain(host.Engine.All<SphereVolume>(), v => v.Object == doomed);
    }

    // Kinds that hear less than the recorder: only their end, or nothing at all.
    private sealed class EndOnly : Behaviour
    {
        public Journal? Journal;
        public string Label = "";
        protected override void OnDestroyed() => Journal?.Add($"{Label}.end");
    }

    private sealed class Deaf : Behaviour;

    [Theory]
    [InlineData(3)]
    [InlineData(40)] // a crowd's width: its children are walked with their parts asked for ahead
    public void A_tree_goes_down_last_child_first_each_after_its_own_children_and_each_kind_hears_what_it_handles(int width)
    {
        var log = new Journal();
        SceneObject? root = null, watcher = null;
        using var host = Host().Load("T", e =>
        {
            root = e.CreateObject("root");
            Add(root, log, "root");
            for (int i = 0; i < width; i++)
            {
                var child = e.CreateObject($"c{i}", root);
                // One unit apart with radius 0.2, so neighbours never touch and no trigger lines
                // get into the journal.
                child.Transform.Position = new System.Numerics.Vector3(i, 0, 0);
                child.AddComponent<Deaf>();
                Add(child, log, $"c{i}");
                child.AddComponent<SphereVolume>().Radius = 0.2f;
                var point = e.CreateObject($"g{i}", child);
                // Calls it inherits, and one it declares alone.
                var early = point.AddComponent<EarlyRecorder>();
                (early.Journal, early.Label) = (log, $"g{i}");
                var end = point.AddComponent<EndOnly>();
                (end.Journal, end.Label) = (log, $"g{i}");
            }
            watcher = e.CreateObject("watcher");
            // Beyond the widest row, whose last child stands at 39.
            watcher.Transform.Position = new System.Numerics.Vector3(100, 0, 0);
            watcher.AddComponent<SphereVolume>().Radius = 0.2f;
            Add(watcher, log, "watcher");
        });
        host.Step();
        log.Clear();
        host.Engine.Destroy(root);
        host.Step();
        var expected = new List<string>();
        // For width 3 the order is g2, c2, g1, c1, g0, c0, then root. The Deaf part adds no line,
        // and a point's recorder is told before its EndOnly, in the order they were added.
        for (int i = width - 1; i >= 0; i--)
            expected.AddRange([$"g{i}.disabled", $"g{i}.destroyed", $"g{i}.end", $"c{i}.disabled", $"c{i}.destroyed"]);
        expected.AddRange(["root.disabled", "root.destroyed"]);
        // Frame lines are left out because everything still gets a last frame before the destroys.
        Assert.Equal(expected, log.Where(l => !l.EndsWith(".frame")));
        // The gone volumes left the physics world with their objects: one moved onto them meets none.
        log.Clear();
        // Exactly where c0's volume stood.
        watcher!.Transform.Position = System.Numerics.Vector3.Zero;
        host.Step(3);
        Assert.DoesNotContain(log, l => l.StartsWith("watcher.trigger"));
        // The one left is the watcher's own.
        Assert.Single(host.Engine.All<SphereVolume>());
    }

    private sealed class Ticker : Behaviour
    {
        public void Begin(Action tick) => StartRoutine(Loop(tick));

        private static System.Collections.IEnumerator Loop(Action tick)
        {
            while (true)
            {
                // Never ends by itself, so only switching the object off can stop the ticks.
                yield return null;
                tick();
            }
        }
    }
}
