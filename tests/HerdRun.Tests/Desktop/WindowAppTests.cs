using System.Diagnostics;
using HerdRun.Desktop;
using HerdRun.Game.Scenes;
using Xunit.Abstractions;

namespace HerdRun.Tests.Desktop;

/// <summary>The real app, launched as its own process: in a window (under Xvfb on CI) and with no display at all.</summary>
public sealed class WindowAppTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_demo_scene_shows_up_in_a_screenshot_of_the_window()
    {
        if (!CanOpenWindow()) return;
        string shot = Path.Combine(_dir, "demo.png");

        var run = RunApp(["--scene", "Demo", "--seconds", "1", "--screenshot", shot, "--data-dir", _dir], removeDisplay: false);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<int>();
        int road = 0;
        var r = DemoScene.RoadColor;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (pr, pg, pb) = image.Pixel(x, y);
                colours.Add(pr << 16 | pg << 8 | pb);
                if (Math.Abs(pr - r.R) + Math.Abs(pg - r.G) + Math.Abs(pb - r.B) < 36) road++;
            }
        // A blank, stretched or half-drawn frame has few colours; the lit scene with its UI has thousands.
        Assert.True(colours.Count > 2000, $"only {colours.Count} distinct colours");
        Assert.True(road > image.Width * image.Height / 50, $"the road's colour covers only {road} pixels");
        var log = File.ReadAllLines(Path.Combine(_dir, "herdrun.log"));
        Assert.DoesNotContain(log, line => line.Contains(" ERROR ", StringComparison.Ordinal));
        // The window opens while the session (and so the log) is made: what the window library said meanwhile still gets in.
        Assert.Contains(log, line => line.Contains("raylib: Initializing raylib", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("First frame on screen", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_scene_is_refused_in_one_line_with_the_known_ones_and_the_log_closed()
    {
        if (!CanOpenWindow()) return;

        var run = RunApp(["--scene", "Nowhere", "--frames", "1", "--data-dir", _dir], removeDisplay: false);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("HerdRun: unknown scene \"Nowhere\" (known: ", run.Stderr, StringComparison.Ordinal);
        Assert.Contains(HerdRun.Game.SceneNames.GamePlay, run.Stderr.Split('\n')[0], StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(_dir, "herdrun.log"));
        Assert.EndsWith(" HerdRun stopped.", log[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(log, line => line.Contains("First frame on screen", StringComparison.Ordinal));
    }

    // Set but unreachable used to crash inside the window library's start (exit 139, nothing said).
    [Theory]
    [InlineData(null, null)]
    [InlineData(":7391", null)]
    [InlineData(null, "wayland-7391")]
    [InlineData(":7391", "wayland-7391")]
    public void Without_a_reachable_display_it_says_so_in_one_line_and_exits_2(string? display, string? wayland)
    {
        var run = RunApp(["--scene", "Demo", "--frames", "1", "--data-dir", _dir], removeDisplay: true,
            env: new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(DisplayCheck.Message, run.Stderr.Trim());
        Assert.Equal("", run.Stdout.Trim());
    }

    /// <summary>False where no window can open (the test then does nothing); on CI that is a failure.</summary>
    private bool CanOpenWindow()
    {
        if (DisplayCheck.HasDisplay()) return true;
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI must run the window tests under a display (xvfb-run).");
        output.WriteLine("Skipped: no display (run under xvfb-run to include this test).");
        return false;
    }

    private static (int ExitCode, string Stdout, string Stderr) RunApp(string[] args, bool removeDisplay, Dictionary<string, string?>? env = null)
    {
        return AppProcess.Run(AppProcess.Path(), args, start =>
        {
            if (removeDisplay)
            {
                start.Environment.Remove("DISPLAY");
                start.Environment.Remove("WAYLAND_DISPLAY");
            }
            foreach (var (name, value) in env ?? [])
                if (value is not null) start.Environment[name] = value;
        });
    }
}
