/*
 * Checks that a gate can be read in time and that its effect is shown. A GameFixture runs the
 * level scene with the track cleared, and gates are built either ahead of the crowd or right on
 * it. The first test projects a gate's label through the camera to measure it on screen; the
 * others follow the GatePop label from the step that passes the gate until it hides again.
 */
using System.Numerics;
using HerdRun.Desktop;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

/// <summary>What the player reads off a gate: its number from afar, and the change it made as it is passed.</summary>
[Collection("Scenes")]
public sealed class GateReadingTests
{
    // A digit stands about 0.7 of the font's size in the game's font.
    private const float DigitHeight = 0.7f;

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void A_gates_number_is_40_reference_pixels_tall_three_seconds_of_running_away(int crowd)
    {
        using var f = new GameFixture();
        f.ClearTrack();
        if (crowd > 1) f.GrowTo(crowd);
        f.Game.isGamePlay();
        f.Host.StepSeconds(1f);
        var gate = GateTemplates.Gate(f.Engine.CreateObject("Holder"), "Add", 8, 6.4f);
        // Speed times three seconds gives the distance ahead, measured from where the crowd stands
        // after its one second of running.
        gate.Transform.Position = f.Crowd.Transform.Position with { Y = 0, Z = f.Crowd.Transform.Position.Z + 3 * GameManager.RunSpeed };
        f.Host.Step();

        var label = gate.FindInTree("Label")!;
        var canvas = label.Require<Canvas>();
        var text = label.GetComponentInChildren<TextLabel>()!;
        var view = new CameraView();
        Assert.True(view.Update(f.Engine));
        // Projecting into the reference rectangle gives a height that does not depend on a
        // window's size.
        var reference = new ViewRect(0, 0, InputState.ReferenceWidth, InputState.ReferenceHeight);
        // Half a digit's height in world units: font size times the canvas's scale, times the
        // share of it a digit fills. It is laid off above and below the label's centre.
        float half = text.FontSize * canvas.WorldScale * DigitHeight / 2;
        var centre = label.Transform.Position;
        Assert.True(view.TryProject(centre + new Vector3(0, half, 0), reference, out var top));
        Assert.True(view.TryProject(centre - new Vector3(0, half, 0), reference, out var bottom));
        // Screen Y grows downwards, so the bottom edge has the larger value.
        Assert.True(bottom.Y - top.Y >= 40f, $"the number is {bottom.Y - top.Y:0.0} reference pixels tall");
    }

    /// <summary>
    /// The pop shows the change in members, not the gate's own number: 10 times 3 makes 30, hence
    /// +20, and 10 halved loses 5. Losses carry the true minus sign U+2212, not a hyphen.
    /// </summary>
    [Theory]
    [InlineData("Add", 5, 10, "+5")]
    [InlineData("Multiply", 3, 10, "+20")]
    [InlineData("Subtract", 3, 10, "\u22123")]
    [InlineData("Divide", 2, 10, "\u22125")]
    public void A_passed_gate_pops_its_change_over_the_crowd_and_the_pop_goes_away(string kind, int n, int crowd, string shown)
    {
        using var f = new GameFixture();
        f.ClearTrack();
        f.GrowTo(crowd);
        var pop = f.Crowd.Object.Require<GatePop>();
        var root = pop.label!.Object.Parent!;
        Assert.False(root.ActiveSelf);

        GateTemplates.Gate(f.AtCrowd(), kind, n, 6f);
        f.Host.Step();
        Assert.Equal(shown, pop.label.text);
        Assert.True(root.ActiveSelf);
        Assert.Equal(kind is "Add" or "Multiply" ? Palette.AddGreen.R : Palette.SubtractRed.R, pop.label.Color.R);

        f.Host.StepSeconds(1.5f);
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void The_pop_rises_from_the_counters_top_edge_on_the_counters_canvas_and_never_dips_into_the_count()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        f.GrowTo(10);
        var pop = f.Crowd.Object.Require<GatePop>();
        var popRect = pop.label!.Object.Parent!.Require<UIRect>();
        var counter = f.Crowd.numberofPlayer!;
        // Labels on separate canvases are drawn at separate scales: one canvas keeps their gap whatever the camera does.
        Assert.Same(Canvas.Of(counter.Object), Canvas.Of(popRect.Object));
        const float counterTop = 0; // a world canvas lays its rectangles out from its own top-left corner

        GateTemplates.Gate(f.AtCrowd(), "Multiply", 3, 6f);
        int frames = 0;
        f.Host.StepUntil(() =>
        {
            if (popRect.Object.ActiveInHierarchy)
            {
                // Counts the frames in which the pop was visible; a count above 0 also keeps the
                // wait from ending before the pop has appeared.
                frames++;
                var (min, size) = popRect.ScreenRect(); // the pop-in's overshoot included
                // The pop's lower edge must stay at or above 0, with 0.01 allowed for rounding,
                // since Y grows downwards from the canvas's top.
                Assert.True(min.Y + size.Y <= counterTop + 0.01f, $"the pop reaches {min.Y + size.Y - counterTop:0.0} pixels into the count");
            }
            return frames > 0 && !popRect.Object.ActiveInHierarchy;
        }, 3f);
        // Guards against passing on too few measurements.
        Assert.True(frames > 30);
    }
}
