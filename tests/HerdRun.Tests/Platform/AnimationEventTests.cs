/*
 * Plays a clip with timed events on a headless host and checks which methods of the object's
 * behaviours are called, and when. The controller ties a state, a time and a method name together;
 * as the animator's clock passes the time, the behaviours having that method are called and write
 * to a shared journal. Later tests pause, disable or retrigger the animator, and the last one
 * looks up trigger names on a controller alone.
 */
using System.Collections;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

public class AnimationEventTests
{
    /// <summary>
    /// The method names must match the strings given to the controller exactly, since the events
    /// find them by name.
    /// </summary>
    public sealed class Cues : Behaviour
    {
        public Journal? Journal;

        public void isStart() => Journal?.Add($"start@{Object.Require<Animator>().StateTime:0.00}");
        public void isMiddle() => Journal?.Add($"middle@{Object.Require<Animator>().StateTime:0.00}");

        /// <summary>
        /// Because it returns an enumerator, the event must run it as a routine: the second entry
        /// comes half a second after the first.
        /// </summary>
        public IEnumerator isLater()
        {
            Journal?.Add("later begins");
            yield return Wait.ForSeconds(0.5f);
            Journal?.Add("later ends");
        }
    }

    // A second behaviour with the same operation is called too; one without it is passed over.
    public sealed class AlsoCues : Behaviour
    {
        public Journal? Journal;
        public void isMiddle() => Journal?.Add("also middle");
    }

    /// <summary>
    /// The events are added out of time order on purpose of the check: isStart at 0 must still come
    /// before isMiddle at 0.5. No behaviour here has isNowhere, and the rest state has no events.
    /// </summary>
    private static readonly AnimationController Clip = new AnimationController("Cued", "play")
        .At("play", 0.5f, "isMiddle")
        .At("play", 0f, "isStart")
        .At("play", 1f, "isLater")
        .At("play", 1.2f, "isNowhere")
        .On("rest", "rest");

    private static (HeadlessHost Host, Animator Animator, Journal Journal) Build()
    {
        var journal = new Journal();
        Animator? animator = null;
        var host = Host();
        host.Load("A", e =>
        {
            var o = e.CreateObject("dancer");
            animator = o.AddComponent<Animator>();
            animator.controller = Clip;
            o.AddComponent<Cues>().Journal = journal;
            o.AddComponent<AlsoCues>().Journal = journal;
        });
        return (host, animator!, journal);
    }

    [Fact]
    public void A_clip_calls_its_operations_by_name_once_as_its_clock_passes_them_and_starts_a_routine_one()
    {
        var (host, _, journal) = Build();
        using var _ = host;
        // 1.1 seconds passes the events at 0, 0.5 and 1 but not the one at 1.2. The first entry
        // reads 0.02 because the clock has already advanced one frame when the event at 0 is
        // called.
        host.StepSeconds(1.1f);
        Assert.Equal(["start@0.02", "middle@0.50", "also middle", "later begins"], journal);

        host.StepSeconds(1f);
        Assert.Equal(["start@0.02", "middle@0.50", "also middle", "later begins", "later ends"], journal);
        Assert.Single(host.Engine.Log.Lines, l => l.Contains("isNowhere") && l.Contains("dancer"));
    }

    [Fact]
    public void A_routine_a_clip_started_stops_when_its_object_is_switched_off_even_if_back_on_in_the_same_frame()
    {
        var (host, animator, journal) = Build();
        using var _ = host;
        host.StepSeconds(1.1f);
        Assert.Equal("later begins", journal[^1]);

        animator.Object.SetActive(false);
        animator.Object.SetActive(true);
        // One second outlasts the routine's half-second wait, but is too short for a restarted
        // clip to write the entry itself, which would take 1.5 seconds.
        host.StepSeconds(1f);
        Assert.DoesNotContain("later ends", journal);
    }

    [Fact]
    public void Paused_the_clip_waits_and_switched_back_on_or_re_entered_it_starts_over()
    {
        var (host, animator, journal) = Build();
        using var _ = host;
        host.Engine.Time.TimeScale = 0;
        host.StepSeconds(1f);
        Assert.Empty(journal);

        host.Engine.Time.TimeScale = 1;
        host.StepSeconds(0.6f);
        // Disabled at about 0.6, so the event at 1 must not come during the next second.
        animator.enabled = false;
        host.StepSeconds(1f);
        Assert.Equal(["start@0.02", "middle@0.50", "also middle"], journal);

        journal.Clear();
        animator.enabled = true;
        host.StepSeconds(0.6f);
        Assert.Equal(["start@0.02", "middle@0.50", "also middle"], journal);

        // A state without events runs quietly.
        journal.Clear();
        animator.SetTrigger("rest");
        host.StepSeconds(2f);
        Assert.Empty(journal);
    }

    // Found as the very string it was named with, as an equal string made elsewhere, never by another case; a trigger
    // named again leads to its new state whichever way it is asked.
    [Theory]
    [InlineData("walk", "walking")]
    [InlineData("a string made at run time", "walking")]
    [InlineData("Walk", null)]
    [InlineData("fly", null)]
    [InlineData("renamed", "running")]
    public void A_trigger_leads_to_its_state_however_its_name_is_passed(string asked, string? expected)
    {
        var controller = new AnimationController("Moves", "idle").On("walk", "walking").On("stop", "idle");
        var name = asked switch
        {
            "a string made at run time" => new string("walk".ToCharArray()),
            "renamed" => "walk",
            _ => asked,
        };
        // Naming the trigger again replaces its target, so walk now leads to running.
        if (asked == "renamed") controller.On("walk", "running");
        Assert.Equal(expected, controller.TargetOf(name));
    }
}
