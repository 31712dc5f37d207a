using HerdRun.Desktop;

namespace HerdRun.Tests.Desktop;

public class RenderScaleTests
{
    // Each figure is one check of 30 frames at that frame time.
    [Theory]
    [InlineData(new[] { 10.0, 12, 15 }, 1.0)]
    [InlineData(new[] { 20.0 }, 0.75)]
    // Most frames well over (the middle one past 1.25 times the limit): straight to ½, not through ¾.
    [InlineData(new[] { 21.0 }, 0.5)]
    [InlineData(new[] { 40.0 }, 0.5)]
    [InlineData(new[] { 25.0, 25 }, 0.5)]
    [InlineData(new[] { 20.0, 20, 20, 20 }, 0.5)]
    // Room to spare four checks running steps back up; one slow check in between starts the count again.
    [InlineData(new[] { 20.0, 20, 5, 5, 5, 5 }, 0.75)]
    [InlineData(new[] { 20.0, 20, 5, 5, 5, 12, 5, 5, 5 }, 0.5)]
    public void Steps_down_when_late_and_up_only_with_room(double[] checks, double expected)
    {
        var scale = new RenderScale(adaptive: true);
        foreach (double ms in checks)
            for (int i = 0; i < 30; i++) scale.Report(ms);
        Assert.Equal((float)expected, scale.Current);
        scale.Restart();
        Assert.Equal(1f, scale.Current);
    }

    [Fact]
    public void A_tenth_of_late_frames_is_enough_to_step_down()
    {
        var scale = new RenderScale(adaptive: true);
        for (int i = 0; i < 30; i++) scale.Report(i < 26 ? 8 : 40);
        Assert.Equal(0.75f, scale.Current);
    }

    [Theory]
    [InlineData(true, false, null, true, 1.0)]
    [InlineData(false, false, null, false, 1.0)]
    [InlineData(true, true, null, false, 1.0)]
    [InlineData(false, false, "auto", true, 1.0)]
    [InlineData(false, false, "0.5", false, 0.5)]
    [InlineData(true, false, "0.01", false, 0.25)]
    [InlineData(true, false, "soon", true, 1.0)]
    public void Adaptive_only_on_a_software_renderer_unless_asked(bool software, bool screenshot, string? asked, bool adaptive, double scale)
    {
        var s = RenderScale.For(software, screenshot, asked);
        Assert.Equal(adaptive, s.Adaptive);
        Assert.Equal((float)scale, s.Current);
        for (int i = 0; i < 120; i++) s.Report(100);
        Assert.Equal(adaptive ? 0.5f : (float)scale, s.Current);
    }
}
