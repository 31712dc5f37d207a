using HerdRun.Desktop;
using Xunit.Abstractions;

namespace HerdRun.Tests.Desktop;

/// <summary>The first frame of the demo's 2,000 soldiers from the real window, as a picture, for tests that compare how it is drawn.</summary>
public abstract class DemoShots(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>False where no window can open (the test then does nothing); on CI that is a failure.</summary>
    protected bool CanOpenWindow()
    {
        if (DisplayCheck.HasDisplay()) return true;
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI must run the window tests under a display (xvfb-run).");
        output.WriteLine("Skipped: no display (run under xvfb-run to include this test).");
        return false;
    }

    /// <summary>The first frame (the same each run) drawn with the given environment, and what the app printed.</summary>
    protected (PngImage Image, string Stdout) Shot(params (string Name, string Value)[] env)
    {
        string shot = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".png");
        var run = AppProcess.Run(AppProcess.Path(), ["--bench-render", "2000", "--frames", "1", "--screenshot", shot, "--data-dir", _dir], start =>
        {
            foreach (var (name, value) in env) start.Environment[name] = value;
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        return (PngImage.Read(shot), run.Stdout);
    }
}
