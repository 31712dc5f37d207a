using Xunit.Abstractions;

namespace HerdRun.Tests.Desktop;

/// <summary>Outlined labels copied from textures of their own, against the same frame with every copy drawn.</summary>
public sealed class OutlinedTextTests : DemoShots
{
    private readonly ITestOutputHelper _output;

    public OutlinedTextTests(ITestOutputHelper output) : base(output) => _output = output;

    // The demo's labels sit over the bright track and gates, where a texture's alpha handled as plain colour
    // would show as dark or pale fringes along every outline.
    [Fact]
    public void Labels_from_textures_look_as_drawn_copy_by_copy()
    {
        if (!CanOpenWindow()) return;
        var (direct, directLine) = Shot(("HERDRUN_TEXT_CACHE", "0"));
        var (kept, keptLine) = Shot(("HERDRUN_TEXT_CACHE", "all"));
        Assert.Contains("labels-kept=0", directLine);
        Assert.Matches(@"labels-kept=[1-9]", keptLine);

        int worst = 0, differing = 0;
        for (int i = 0; i < direct.Rgb.Length; i++)
        {
            int d = Math.Abs(direct.Rgb[i] - kept.Rgb[i]);
            worst = Math.Max(worst, d);
            if (d > 0) differing++;
        }
        _output.WriteLine($"{differing} channel values differ, by at most {worst}");
        // Only the rounding of the texture's 8-bit premultiplied colour may show.
        Assert.True(worst <= 6, $"a pixel differs by {worst} levels");
    }
}
