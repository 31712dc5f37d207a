/*
 * Steps a headless engine by hand and checks when things happen: where in a frame a scene load
 * lands, what a time scale of zero stops, and how repeating calls and frame time behave. The
 * private behaviours count or log their own callbacks, and the tests read those counts between
 * steps. A first step always comes before the timed part where OnFirstFrame sets up repeats and
 * routines. Expected counts follow from game time, with sixty frames to a second.
 */
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

public class SceneAndTimeTests
{
    /// <summary>
    /// Asks for scene B from inside its frame call, then goes on working, to show that LoadScene
    /// only requests the change. Go is lowered first so that one raise makes one request.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public bool Go;
        public List<string>? Seen;

        protected override void OnFrame()
        {
            if (!Go) return;
            Go = false;
            LoadScene("B");
            // Work after the request still happens and the next scene sees it.
            Settings.SetInt("SelectedLevel", Settings.GetInt("SelectedLevel") + 1);
            Seen?.Add("after-request:" + Engine.SceneName);
        }
    }

    /// <summary>
    /// Reads the setting as soon as it is created, so what it logs is the value at the moment scene
    /// B is built.
    /// </summary>
    private sealed class Reader : Behaviour
    {
        public List<string>? Seen;
        protected override void OnCreated() => Seen?.Add("B sees " + Settings.GetInt("SelectedLevel"));
    }

    [Fact]
    public void A_scene_load_lands_at_the_end_of_the_frame_after_the_rest_of_the_step()
    {
        var seen = new List<string>();
        Loader? loader = null;
        using var host = Host();
        host.Engine.Scenes.Register("B", e => e.CreateObject("b").AddComponent<Reader>().Seen = seen);
        host.Load("A", e => { loader = e.CreateObject("a").AddComponent<Loader>(); loader.Seen = seen; });
        host.Step();
        // Raised after a full step in A, so the single step that follows holds both the request
        // and the load.
        loader!.Go = true;
        host.Step();
        Assert.Equal(["after-request:A", "B sees 1"], seen);
        Assert.Equal("B", host.Engine.SceneName);
        Assert.False(loader.IsLive());
        // An unknown name is refused at the call itself, without waiting for the end of a frame.
        var error = Assert.Throws<ArgumentException>(() => host.Engine.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
    }

    private sealed class Clockwork : Behaviour
    {
        public int Repeats;
        public int RoutineSteps;
        public int Frames;
        public int PhysicsSteps;

        protected override void OnFirstFrame()
        {
            // The method is found by its name in the string, private or not, so renaming one
            // without the other breaks the call. It runs first at 0.05 s and then every 4 s.
            RepeatCall("isIstan", 0.05f, 4f);
            StartRoutine(Every2s());
        }

        private void isIstan() => Repeats++;

        private System.Collections.IEnumerator Every2s()
        {
            while (true)
            {
                // The wait comes before the count, so the first step is counted at 2 s, not at the
                // start.
                yield return Wait.ForSeconds(2f);
                RoutineSteps++;
            }
        }

        protected override void OnFrame() => Frames++;
        protected override void OnPhysicsStep() => PhysicsSteps++;
    }

    [Fact]
    public void Time_scale_zero_freezes_routines_repeats_delayed_destroys_and_physics_but_not_frame_calls()
    {
        Clockwork? c = null;
        SceneObject? doomed = null;
        using var host = Host().Load("T", e =>
        {
            c = e.CreateObject("c").AddComponent<Clockwork>();
            doomed = e.CreateObject("doomed");
        });
        host.Step();
        host.Engine.Destroy(doomed, 1f);
        host.StepSeconds(0.5f);
        // Taken together so that one comparison after the freeze covers all four. Only the repeat
        // at 0.05 s has run by now.
        var before = (c!.Repeats, c.RoutineSteps, c.PhysicsSteps, host.Engine.Time.GameSeconds);
        Assert.Equal(1, before.Repeats);

        host.Engine.Time.TimeScale = 0;
        int framesBefore = c.Frames;
        host.StepSeconds(10);
        Assert.Equal(before, (c.Repeats, c.RoutineSteps, c.PhysicsSteps, host.Engine.Time.GameSeconds));
        Assert.Equal(0f, host.Engine.Time.FrameTime);
        // Ten real seconds at sixty frames each: frame calls go on, with a frame time of zero.
        Assert.Equal(framesBefore + 600, c.Frames);
        Assert.True(doomed.IsLive());

        host.Engine.Time.TimeScale = 1;
        // Brings game time to about 4.5 s. The delayed destroy had about half a second left when
        // time stopped, and takes it up from there.
        host.StepSeconds(4f);
        Assert.False(doomed.IsLive());
        Assert.Equal(2, c.Repeats);       // 0.05 s, 4.05 s
        Assert.Equal(2, c.RoutineSteps);  // 2 s, 4 s
        // 4.5 / 0.02 gives 225, with a little room for rounding at the edges of frames.
        Assert.InRange(c.PhysicsSteps, 223, 226); // 4.5 s at 0.02 s a step
    }

    private sealed class Gun : Behaviour
    {
        public int Shots;
        protected override void OnFirstFrame() => RepeatCall("Shoot", 2f, 6f);
        private void Shoot() => Shots++;
    }

    [Fact]
    public void A_repeating_call_runs_on_a_disabled_behaviour_but_not_on_an_inactive_object()
    {
        Gun? gun = null;
        using var host = Host().Load("T", e => gun = e.CreateObject("g").AddComponent<Gun>());
        host.Step();
        gun!.enabled = false;
        host.StepSeconds(8.1f);
        Assert.Equal(2, gun.Shots); // 2 s and 8 s
        gun.Object.SetActive(false);
        // Passes the 14 s mark, when a third shot would have been due.
        host.StepSeconds(6.1f);
        Assert.Equal(2, gun.Shots);
    }

    private sealed class Typo : Behaviour
    {
        protected override void OnFirstFrame() => RepeatCall("Shot", 1, 1);
    }

    /// <summary>
    /// The wrong name is reported when RepeatCall runs, in the first step, not a second later when
    /// the call would be due. The message names both the behaviour and the method.
    /// </summary>
    [Fact]
    public void An_unknown_repeating_method_is_a_clear_error_at_set_up()
    {
        using var host = Host().Load("T", e => e.CreateObject("x").AddComponent<Typo>());
        var error = Assert.Throws<ArgumentException>(() => host.Step());
        Assert.Contains("Typo", error.Message);
        Assert.Contains("\"Shot\"", error.Message);
    }

    [Fact]
    public void Frame_time_is_real_time_times_scale_clamped_to_the_maximum_step()
    {
        using var host = Host().Load("T", _ => { });
        var time = host.Engine.Time;
        time.TimeScale = 0.5f;
        host.Engine.Step(0.04f);
        Assert.Equal(0.02f, time.FrameTime, 5);
        host.Engine.Step(5f); // a stall
        // The clamp comes before the scale: a 5 s stall is cut to the maximum step and then
        // halved. RealSeconds still counts the whole stall, 0.04 + 5.
        Assert.Equal(time.MaximumFrameTime * 0.5f, time.FrameTime, 5);
        Assert.Equal(5.04f, time.RealSeconds, 4);
    }
}
