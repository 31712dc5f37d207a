/*
 * Runs small scenes through the engine and checks what its bookkeeping reports. A typical test
 * builds its objects inside the load callback, changes them from outside between steps, then
 * advances the host by frames or seconds and reads either the live state or the journal that
 * recorders write to. Order matters: activation, first frames and removals show their effects only
 * once a step has run, so a step often stands between a change and its assertion. The data folder
 * test at the end starts no host but rewrites environment variables shared by the process, and so
 * must put them back.
 */
using System.Numerics;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

/// <summary>The engine's bookkeeping under the game: who counts as active, who gets called, who is whose child.</summary>
public class BookkeepingTests
{
    /// <summary>
    /// Counts the calls it receives, so a test can tell a callback that was never made from one
    /// made twice. The counters stay readable after the behaviour is destroyed, which the tests
    /// below rely on.
    /// </summary>
    private sealed class Stepper : Behaviour
    {
        public int FirstFrames;
        public int PhysicsSteps;
        protected override void OnFirstFrame() => FirstFrames++;
        protected override void OnPhysicsStep() => PhysicsSteps++;
    }

    /// <summary>Copies a template and, in the same frame, removes the copy's behaviour: it never reaches a first frame.</summary>
    private sealed class CopyAndDrop : Behaviour
    {
        public SceneObject? Template;
        public Stepper? Made;
        protected override void OnFrame()
        {
            // Clearing the template below makes this guard let one copy through; later frames
            // return here, so Made keeps pointing at that copy.
            if (Template is null) return;
            Made = Copy(Template).Require<Stepper>();
            // Removal waits for the end of the frame, so the copy still exists here and could be
            // handed a first frame if the engine did not check for pending removal.
            Destroy(Made);
            Template = null;
        }
    }

    [Fact]
    public void A_child_under_an_inactive_parent_is_inactive_and_sleeps_until_the_parent_returns()
    {
        var log = new Journal();
        SceneObject? parent = null, child = null, grandchild = null;
        using var host = Host().Load("T", e =>
        {
            parent = e.CreateObject("p");
            child = e.CreateObject("c", parent);
            grandchild = e.CreateObject("g", child);
            Add(grandchild, log, "g");
        });
        // This frame writes the recorder's start-up entries; clearing them leaves only what the
        // parent's change causes.
        host.Step();
        log.Clear();

        parent!.SetActive(false);
        // The child's own flag is untouched by its parent. Activity in the hierarchy also depends
        // on the ancestors, here two levels up for the grandchild.
        Assert.True(child!.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild!.ActiveInHierarchy);
        Assert.False(grandchild.Components[0].IsActiveAndEnabled);
        // The search skips inactive objects only when told to; the plain call on the next line
        // still finds the recorder.
        Assert.Null(parent.GetComponentInChildren<Recorder>(includeInactive: false));
        Assert.NotNull(parent.GetComponentInChildren<Recorder>());
        // Made or moved under an inactive parent, an object is inactive too.
        var late = host.Engine.CreateObject("late", child);
        var moved = host.Engine.CreateObject("moved");
        // This object was created active at the root, so the move alone has to switch it off.
        moved.Transform.SetParent(parent.Transform);
        Assert.False(late.ActiveInHierarchy);
        Assert.False(moved.ActiveInHierarchy);
        host.Step(2);
        // Two frames have passed without a frame entry, and the switch-off was reported once.
        Assert.Equal(["g.disabled"], log);

        parent.SetActive(true);
        host.Step();
        Assert.True(grandchild.ActiveInHierarchy && late.ActiveInHierarchy && moved.ActiveInHierarchy);
        Assert.NotNull(parent.GetComponentInChildren<Recorder>(includeInactive: false));
        // The journal was not cleared after the switch-off, so this is the whole sequence: one
        // disable, one enable, and one frame for the single step.
        Assert.Equal(["g.disabled", "g.enabled", "g.frame"], log);
    }

    [Fact]
    public void A_disabled_volume_meets_nothing_and_a_disabled_body_stays_put()
    {
        var log = new Journal();
        SphereVolume? volume = null;
        PhysicsBody? body = null, sleeping = null;
        using var host = Host().Load("T", e =>
        {
            var a = e.CreateObject("a");
            volume = a.AddComponent<SphereVolume>();
            // Both volumes stand at the origin and overlap from the start, so only this flag keeps
            // them from meeting.
            volume.enabled = false;
            Add(a, log, "a");
            var b = e.CreateObject("b");
            b.AddComponent<SphereVolume>();
            Add(b, log, "b");
            body = e.CreateObject("body").AddComponent<PhysicsBody>();
            sleeping = e.CreateObject("asleep").AddComponent<PhysicsBody>();
            // The two bodies cover two ways of being off: this one through its object, the other
            // through its own enabled flag.
            sleeping.Object.SetActive(false);
        });
        body!.Velocity = sleeping!.Velocity = new Vector3(0, 0, 10);
        body.enabled = false;
        host.StepSeconds(0.5f);
        Assert.DoesNotContain(log, l => l.Contains("trigger"));
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(Vector3.Zero, sleeping.Transform.Position);

        volume!.enabled = true;
        // The velocity given earlier survives the disabled spell; nothing sets it again before the
        // body moves.
        body.enabled = true;
        host.StepSeconds(0.5f);
        // Exact equality also shows that a lasting overlap is announced once to each side,
        // although about 25 physics steps run in this half second.
        Assert.Equal(["a.trigger:b", "b.trigger:a"], log.Where(l => l.Contains("trigger")));
        // 10 units per second for 0.5 seconds is 5; the margin of 0.5 allows for a couple of
        // physics steps of 0.2 units gained or lost to rounding.
        Assert.InRange(body.Transform.Position.Z, 4.5f, 5.5f);
    }

    [Fact]
    public void A_removed_component_leaves_its_object_at_the_end_of_the_frame_or_after_its_delay()
    {
        var log = new Journal();
        SceneObject? o = null;
        Recorder? now = null;
        using var host = Host().Load("T", e =>
        {
            o = e.CreateObject("o");
            now = Add(o, log, "now");
            o.AddComponent<SphereVolume>();
        });
        var later = o!.AddComponent<Stepper>();
        host.Step();
        log.Clear();

        host.Engine.Destroy(now);
        host.Engine.Destroy(later, 0.5f);
        Assert.True(now.IsLive()); // readable until the frame ends
        host.Step();
        // The removed recorder still gets its frame call, and only then its disable and destroy
        // calls, in that order.
        Assert.Equal(["now.frame", "now.disabled", "now.destroyed"], log);
        Assert.False(now.IsLive());
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Empty(o.GetComponents<Recorder>());
        Assert.DoesNotContain(now, o.Components);
        Assert.True(o.IsLive());
        // Removing one component must not take its object or its neighbours along.
        Assert.NotNull(o.GetComponent<SphereVolume>());

        // Only one frame of the half-second delay has gone by, so the delayed component is still
        // found.
        Assert.Same(later, o.GetComponent<Stepper>());
        host.StepSeconds(0.5f);
        Assert.Null(o.GetComponent<Stepper>());
        // The reference held here outlives the removal and reports it, while a look-up on the
        // object no longer finds the component.
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void First_frames_and_physics_steps_go_only_to_enabled_live_behaviours()
    {
        Stepper? early = null, running = null;
        CopyAndDrop? maker = null;
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Stepper>();
        using var host = Host().Load("T", e =>
        {
            early = e.CreateObject("early").AddComponent<Stepper>();
            running = e.CreateObject("running").AddComponent<Stepper>();
            maker = e.CreateObject("maker").AddComponent<CopyAndDrop>();
            maker.Template = template;
        });
        // Loading has enabled this behaviour but not given it a first frame, so disabling it now
        // must hold that call back.
        early!.enabled = false; // before its first frame
        host.StepSeconds(0.2f);
        Assert.Equal((0, 0), (early.FirstFrames, early.PhysicsSteps));
        Assert.Equal(1, running!.FirstFrames);
        // At 0.02 seconds a step, 0.2 seconds makes 10 steps; one either way is allowed for
        // rounding.
        Assert.InRange(running.PhysicsSteps, 9, 11);
        Assert.True(maker!.Made!.IsDestroyed);
        Assert.Equal((0, 0), (maker.Made.FirstFrames, maker.Made.PhysicsSteps));

        early.enabled = true;
        host.StepSeconds(0.2f);
        // The first frame was postponed, not lost: it arrives once the behaviour is enabled.
        Assert.Equal(1, early.FirstFrames);
        Assert.InRange(early.PhysicsSteps, 9, 11);

        int steps = running.PhysicsSteps;
        running.enabled = false;
        host.StepSeconds(0.2f);
        Assert.Equal(steps, running.PhysicsSteps);
        running.enabled = true;
        host.Engine.Destroy(running.Object);
        // The destroy completes in this step, which may itself include a physics step, so the
        // count is read again afterwards before checking that it stands still.
        host.Step();
        steps = running.PhysicsSteps;
        host.StepSeconds(0.2f);
        Assert.Equal(steps, running.PhysicsSteps);
        // Disabling and enabling again must not repeat the first frame.
        Assert.Equal(1, running.FirstFrames);
    }

    [Fact]
    public void Reparenting_and_destroying_keep_the_children_lists_true()
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var a = e.CreateObject("a");
        var b = e.CreateObject("b");
        var c = e.CreateObject("c");

        c.Transform.SetParent(a.Transform);
        Assert.Equal([c.Transform], a.Transform.Children);
        // Moving straight from one parent to another has to take the child off the old list as
        // well as add it to the new one.
        c.Transform.SetParent(b.Transform);
        Assert.Empty(a.Transform.Children);
        Assert.Equal([c.Transform], b.Transform.Children);
        Assert.Same(b, c.Parent);
        c.Transform.SetParent(null);
        Assert.Empty(b.Transform.Children);
        Assert.Null(c.Parent);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));

        var d = e.CreateObject("d", a);
        d.AddComponent<SphereVolume>();
        var f = e.CreateObject("f", a);
        d.Transform.SetParent(a.Transform); // already its parent: stays where it stands
        // Removing and adding again would have put d behind f; the order proves the repeated call
        // changed nothing.
        Assert.Equal([d.Transform, f.Transform], a.Transform.Children);
        e.Destroy(d);
        host.Step();
        Assert.Equal(1, a.ChildCount);
        // The list closes up after the removal, so f moves from index 1 to 0.
        Assert.Same(f, a.GetChild(0));
        Assert.False(d.Transform.IsLive());
        // The destroyed object can still be asked for components; it answers null or an empty list
        // instead of throwing.
        Assert.Null(d.GetComponent<SphereVolume>());
        Assert.Empty(d.GetComponents<SphereVolume>());
        Assert.True(f.Transform.IsLive());
        Transform? none = null;
        // The liveness check accepts a null reference and answers false, so callers need no null
        // test first.
        Assert.False(none.IsLive());
    }

    [Fact]
    public void Two_volumes_on_one_object_never_meet_each_other_and_gravity_pulls_only_the_bodies_that_ask()
    {
        var log = new Journal();
        PhysicsBody? falling = null, gliding = null;
        using var host = Host().Load("T", e =>
        {
            var both = e.CreateObject("both");
            // Both shapes share one position and overlap throughout, so silence in the journal
            // comes from their having the same object.
            both.AddComponent<SphereVolume>();
            both.AddComponent<BoxVolume>();
            Add(both, log, "both");
            falling = e.CreateObject("falling").AddComponent<PhysicsBody>();
            falling.UseGravity = true;
            gliding = e.CreateObject("gliding").AddComponent<PhysicsBody>();
            gliding.Velocity = new Vector3(1, 0, 0);
        });
        host.StepSeconds(1f);
        Assert.DoesNotContain(log, l => l.Contains("trigger"));
        // A pull near 9.8 for one second gives a speed of about -9.8 and a fall of about half
        // that, 4.9. Stepwise integration lands slightly off, hence the ranges.
        Assert.InRange(falling!.Velocity.Y, -9.9f, -9.6f);
        Assert.InRange(falling.Transform.Position.Y, -5.1f, -4.8f);
        // Gravity was never switched on for this body, so its velocity must be exactly what was
        // set.
        Assert.Equal(new Vector3(1, 0, 0), gliding!.Velocity);
    }

    [Theory]
    [InlineData(1f, 1f, 3f, 1.6f, true)]   // the largest axis sets the radius: 0.5 × 3 + 0.2 reaches 1.6
    [InlineData(3f, 1f, 1f, 1.6f, true)]
    [InlineData(1f, -3f, 1f, 1.6f, true)]  // a mirrored axis counts by its size
    [InlineData(1f, 1f, 1f, 1.6f, false)]
    [InlineData(1f, 1f, 3f, 1.8f, false)]
    public void A_scaled_sphere_reaches_as_far_as_its_largest_axis(float sx, float sy, float sz, float distance, bool meets)
    {
        var log = new Journal();
        using var host = Host().Load("T", e =>
        {
            var holder = e.CreateObject("holder");
            // The scale is split between parent and child: x and y come from the holder, z from
            // the sphere's own object. A radius taken from the local scale alone would fail the
            // rows with 3 in x or y.
            holder.Transform.LocalScale = new Vector3(sx, sy, 1);
            var big = e.CreateObject("big", holder);
            big.Transform.LocalScale = new Vector3(1, 1, sz);
            big.AddComponent<SphereVolume>().Radius = 0.5f;
            Add(big, log, "big");
            var small = e.CreateObject("small");
            // Unscaled, the reach is 0.5 + 0.2 = 0.7, short of 1.6. Tripled, it is 1.5 + 0.2 =
            // 1.7, which meets at 1.6 but not at 1.8.
            small.Transform.Position = new Vector3(distance, 0, 0);
            small.AddComponent<SphereVolume>().Radius = 0.2f;
        });
        host.Step(2);
        Assert.Equal(meets, log.Contains("big.trigger:small"));
    }

    [Fact]
    public void A_layer_rule_holds_both_ways_whichever_way_it_was_set()
    {
        var table = new LayerTable();
        Assert.True(table.Meets(3, 5));
        table.SetMeet(5, 3, false);
        Assert.False(table.Meets(3, 5));
        Assert.False(table.Meets(5, 3));
        // Only the named pair changes; a layer keeps meeting itself.
        Assert.True(table.Meets(3, 3));
        table.SetMeet(3, 5, true);
        Assert.True(table.Meets(5, 3));
        // Asking about a layer outside the table answers false, while setting a rule for one
        // throws.
        Assert.False(table.Meets(-1, 3));
        Assert.False(table.Meets(3, 32));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.SetMeet(0, 32, true));

        // The physics asks in whichever order the pair comes up.
        var log = new Journal();
        using var host = Host().Load("T", e =>
        {
            var a = e.CreateObject("a");
            a.AddComponent<SphereVolume>().Layer = 3;
            Add(a, log, "a");
            var b = e.CreateObject("b");
            b.AddComponent<SphereVolume>().Layer = 5;
            Add(b, log, "b");
        });
        // The rule is set after loading but before the first step, so no physics step has yet
        // paired the two overlapping volumes.
        host.Engine.Physics.Layers.SetMeet(5, 3, false);
        host.Step(2);
        Assert.DoesNotContain(log, l => l.Contains("trigger"));
    }

    [Fact]
    public void A_long_stall_runs_at_most_8_physics_steps_and_drops_the_rest()
    {
        Stepper? s = null;
        using var host = Host().Load("T", e => s = e.CreateObject("s").AddComponent<Stepper>());
        host.Step();
        var time = host.Engine.Time;
        // Raised above the one-second frame below, so that this setting does not shorten the frame
        // and the cap on steps is what gets tested.
        time.MaximumFrameTime = 2f;
        int before = s!.PhysicsSteps;

        host.Engine.Step(1f); // 50 steps due
        Assert.Equal(before + 8, s.PhysicsSteps);
        // One more step's worth of time runs exactly one step. Had the 42 steps left over been
        // kept, another 8 would run here.
        host.Engine.Step(GameTime.PhysicsStep);
        Assert.Equal(before + 9, s.PhysicsSteps);
        Assert.Equal(GameTime.PhysicsStep, time.FrameTime, 6);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2f, 2f)]
    public void A_time_scale_below_zero_or_not_a_number_pauses(float asked, float kept)
    {
        using var host = Host().Load("T", _ => { });
        var time = host.Engine.Time;
        time.TimeScale = asked;
        Assert.Equal(kept, time.TimeScale);
        host.Engine.Step(0.05f);
        // The frame time is the real step times the kept scale: 0 when paused, 0.05 × 2 = 0.1 at
        // double speed.
        Assert.Equal(0.05f * kept, time.FrameTime, 6);
        // Comparing NaN with 0 gives false, so this also fails if NaN has leaked into the clock.
        Assert.True(time.GameSeconds >= 0);
    }

    private sealed class Countdown : Behaviour
    {
        public int Ticks;
        public void Begin(int waits) => StartRoutine(Run(waits));

        private System.Collections.IEnumerator Run(int waits)
        {
            for (int i = 0; i < waits; i++)
            {
                yield return Wait.ForSeconds(0.1f);
                // The tick follows the wait, so a routine stopped in mid-wait leaves that round
                // uncounted. With zero waits the routine ends without yielding.
                Ticks++;
            }
        }
    }

    [Fact]
    public void A_finished_routine_is_dropped_and_not_resumed_again()
    {
        Countdown? c = null;
        using var host = Host().Load("T", e => c = e.CreateObject("c").AddComponent<Countdown>());
        var routines = host.Engine.Routines;
        c!.Begin(2);
        c.Begin(0); // ends at once, before any wait
        // Only the two-wait routine is held; the empty one ran to its end inside Begin and was
        // never kept.
        Assert.Equal(1, routines.Count);
        host.StepSeconds(1f);
        Assert.Equal(2, c.Ticks);
        Assert.Equal(0, routines.Count);

        // None starts on an inactive object, and a removed behaviour's routines stop with it.
        c.Object.SetActive(false);
        c.Begin(3);
        c.Object.SetActive(true);
        // The start was refused, not put off: reactivating the object does not bring the routine
        // back.
        Assert.Equal(0, routines.Count);
        c.Begin(5);
        // Long enough for the wait ending at 0.1 seconds but not the one ending at 0.2, so Ticks
        // goes from 2 to 3 and then stays there.
        host.StepSeconds(0.15f);
        host.Engine.Destroy(c);
        host.StepSeconds(1f);
        Assert.Equal(3, c.Ticks);
        Assert.Equal(0, routines.Count);
    }

    [Fact]
    public void Scale_from_jumps_to_its_start_waits_its_delay_then_grows_back_on_real_time()
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var panel = e.CreateObject("panel");
        panel.Transform.LocalScale = new Vector3(2, 2, 2);
        var gone = e.CreateObject("gone");

        // The null leaves the y axis at its own scale of 2. The other axes take their start value
        // at once, even though the growth waits half a second.
        e.Tweens.ScaleFrom(panel, 0f, null, 0f, duration: 1f, delay: 0.5f, Ease.Linear);
        e.Tweens.ScaleFrom(gone, 0f, 0f, 0f, duration: 1f, delay: 0f, Ease.Linear);
        Assert.Equal(new Vector3(0, 2, 0), panel.Transform.LocalScale);
        e.Time.TimeScale = 0; // a menu over a paused game still pops in

        host.StepSeconds(0.4f);
        Assert.Equal(new Vector3(0, 2, 0), panel.Transform.LocalScale);
        e.Destroy(gone);
        host.StepSeconds(0.6f);
        // One second in, the delay has used 0.5 and the growth is half done: 0 to 2 linearly gives
        // 1.
        Assert.Equal(1f, panel.Transform.LocalScale.X, 1);
        Assert.Equal(1, e.Tweens.Count);
        host.StepSeconds(0.6f);
        // At 1.6 seconds the tween is past its end at 1.5, and the scale must be exactly the one
        // it began with.
        Assert.Equal(new Vector3(2, 2, 2), panel.Transform.LocalScale);
        Assert.Equal(0, e.Tweens.Count);
    }

    [Fact]
    public void A_tag_look_up_finds_the_earliest_made_live_active_object_with_it_untagged_ones_too()
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var hidden = e.CreateObject("hidden");
        hidden.SetActive(false);
        var retagged = e.CreateObject("retagged");
        var first = e.CreateObject("first");
        first.Tag = "X";
        var second = e.CreateObject("second");
        second.Tag = "X";
        var plain = e.CreateObject("plain");
        // Tagged last but created before the other two, so it wins only if the order is that of
        // creation and not of tagging.
        retagged.Tag = "X";
        host.Step();
        Assert.Same(retagged, e.FindWithTag("X"));
        // The hidden object is older and also untagged, but being inactive it is passed over.
        Assert.Same(plain, e.FindWithTag("Untagged"));

        e.Destroy(retagged);
        first.Tag = "Untagged";
        host.Step();
        Assert.Same(second, e.FindWithTag("X"));
        Assert.Same(first, e.FindWithTag("Untagged"));
        hidden.SetActive(true);
        // Reactivation counts at once, with no step in between.
        Assert.Same(hidden, e.FindWithTag("Untagged"));
        Assert.Null(e.FindWithTag("Y"));
    }
}

/// <summary>The data folder reads the environment, so it runs apart from the tests that start hosts.</summary>
[Collection("Scenes")]
public class DataFolderTests
{
    [Fact]
    public void The_data_folder_is_the_hosts_choice_then_the_variable_then_an_absolute_xdg_then_home()
    {
        string[] names = [DataFolder.EnvironmentVariable, "XDG_DATA_HOME", "HOME"];
        // An unset variable is saved as null, and setting null later removes it again, so the
        // restore is exact.
        var saved = names.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        string home = Directory.CreateTempSubdirectory("herdrun-home-").FullName; // the home folder must exist to count
        try
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg");
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/from-variable");
            Assert.Equal("/chosen", DataFolder.Resolve("/chosen"));
            // A blank choice counts as none and falls through to the variable.
            Assert.Equal("/from-variable", DataFolder.Resolve(" "));

            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            // The application's folder name is appended to the XDG path, whereas the host's choice
            // and the variable are used as they are.
            Assert.Equal(Path.Combine("/xdg", "herdrun"), DataFolder.Resolve(null));

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/xdg");
            // The fallback under the home folder is asserted only away from Windows and macOS.
            if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
                Assert.Equal(Path.Combine(home, ".local", "share", "herdrun"), DataFolder.Resolve(null));
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
            // This deletes only an empty folder, so the test would also fail if resolving a path
            // created anything under home.
            Directory.Delete(home);
        }
    }
}
