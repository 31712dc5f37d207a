using HerdRun.Desktop;
using Xunit.Abstractions;

namespace HerdRun.Tests.Desktop;

/// <summary>The 3D view drawn smaller and scaled up into the window, against the same frame drawn at full size.</summary>
public sealed class ScaledViewTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-scaled-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // The demo's two gates are see-through panels: scaled up, they once came out a quarter darker than at full size.
    [Theory]
    [InlineData("0.5")]
    [InlineData("0.75")]
    public void See_through_shapes_keep_their_colour_when_the_view_is_scaled_up(string scale)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI must run the window tests under a display (xvfb-run).");
            output.WriteLine("Skipped: no display (run under xvfb-run to include this test).");
            return;
        }
        var full = Shot("1");
        var scaled = Shot(scale);
        // Inside the '+5' and the 'x2' panels, clear of their numbers, poles and the crowd.
        foreach (var (x, y) in new[] { (140, 345), (280, 345) })
        {
            var a = Mean(full, x, y);
            var b = Mean(scaled, x, y);
            Assert.True(Math.Abs(a.R - b.R) <= 6 && Math.Abs(a.G - b.G) <= 6 && Math.Abs(a.B - b.B) <= 6, $"at ({x}, {y}): {a} at full size, {b} at {scale}");
        }
    }

    private PngImage Shot(string scale)
    {
        string shot = Path.Combine(_dir, $"demo-{scale}.png");
        var run = AppProcess.Run(AppProcess.Path(), ["--bench-render", "2000", "--frames", "1", "--screenshot", shot, "--data-dir", _dir],
            start => start.Environment["HERDRUN_RENDER_SCALE"] = scale);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        return PngImage.Read(shot);
    }

    // The mean colour of the 20 × 50 pixels from (x, y).
    private static (int R, int G, int B) Mean(PngImage image, int x0, int y0)
    {
        long r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + 50; y++)
            for (int x = x0; x < x0 + 20; x++)
            {
                var p = image.Pixel(x, y);
                r += p.R;
                g += p.G;
                b += p.B;
            }
        return ((int)(r / 1000), (int)(g / 1000), (int)(b / 1000));
    }
}
