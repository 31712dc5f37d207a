/*
 * Checks that a component kind can name its own frame stage with RunsIn and work there through
 * IStageWork. The kinds here write to a Journal shared with a Recorder, so the order of its lines
 * shows the order of the stages.
 */
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

public class FrameStageTests
{
    // Component kinds the engine has never heard of, each naming its own stage.
    [RunsIn(FrameStage.LateWork)]
    public class LateNote : Component, IStageWork
    {
        public Journal? Journal;
        public void Run(GameTime time) => Journal?.Add($"late:{time.FrameTime:0.###}");
    }

    /// <summary>
    /// Names no stage itself and relies on the one its base names.
    /// </summary>
    public sealed class LateNoteToo : LateNote;

    [RunsIn(FrameStage.Input)]
    public sealed class InputNote : Component, IStageWork
    {
        public Journal? Journal;
        public void Run(GameTime time) => Journal?.Add($"input:{time.FrameTime:0.###}");
    }

    /// <summary>
    /// Has a stage but no IStageWork, which is what must get it refused.
    /// </summary>
    [RunsIn(FrameStage.Timers)]
    public sealed class NoWork : Component;

    [Fact]
    public void A_component_kind_runs_once_a_frame_in_the_stage_it_names_after_that_stages_own_work()
    {
        var journal = new Journal();
        SceneObject? o = null;
        using var host = Host();
        host.Load("A", e =>
        {
            o = e.CreateObject("o");
            o.AddComponent<LateNote>().Journal = journal;
            Add(o, journal, "b");
            o.AddComponent<InputNote>().Journal = journal;
            // A subclass of a kind already listed runs once, with its base kind.
            o.AddComponent<LateNoteToo>().Journal = journal;
        });
        // Drops the created and enabled calls from loading.
        journal.Clear();

        host.Step();
        Assert.Equal(["input:0.017", "b.first", "b.frame", "late:0.017", "late:0.017"], journal);

        journal.Clear();
        host.Engine.Time.TimeScale = 0;
        // Takes effect at the end of the first of the two frames, so that frame still has two late
        // lines and the second has one.
        host.Engine.Destroy(o!.GetComponent<LateNoteToo>());
        host.Step(2);
        // Paused, the clocks see no time; a removed component no longer runs.
        Assert.Equal(["input:0", "b.frame", "late:0", "late:0", "input:0", "b.frame", "late:0"], journal);
    }

    [Fact]
    public void A_kind_that_names_a_stage_without_work_for_it_is_refused_when_added()
    {
        using var host = Host();
        host.Load("A", _ => { });
        var error = Assert.ThrowsAny<Exception>(() => host.Engine.CreateObject("o").AddComponent<NoWork>());
        Assert.Contains("NoWork", error.ToString());
    }
}
