using System.Diagnostics;

namespace HerdRun.Tests.Desktop;

/// <summary>The log of a real run that is stopped from outside: what it logged is already in its file.</summary>
public sealed class LogSurvivalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-logkill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // SIGKILL gives the process no chance at all: only lines already written survive. SIGTERM lets it say why it stopped.
    [Theory]
    [InlineData("KILL", null)]
    [InlineData("TERM", "WARN HerdRun stopped by SIGTERM.")]
    [InlineData("INT", "WARN HerdRun stopped by SIGINT.")]
    public void A_run_stopped_by_a_signal_leaves_every_line_it_logged_in_the_file(string signal, string? lastLine)
    {
        string logPath = Path.Combine(_dir, "herdrun.log");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.Path(), "--headless", "--scene", "Demo", "--seconds", "100000", "--data-dir", _dir })
            start.ArgumentList.Add(a);
        using var app = Process.Start(start)!;
        string[] seen;
        try
        {
            // The game runs on for minutes: its first lines must reach the file while it does.
            var clock = Stopwatch.StartNew();
            while (!(seen = ReadLines(logPath)).Any(l => l.Contains("INFO HerdRun starting", StringComparison.Ordinal)))
            {
                Assert.False(app.HasExited, "the game ended on its own");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "nothing reached the log file while the game ran");
                Thread.Sleep(20);
            }
        }
        finally
        {
            Signal(app, signal);
        }
        // A signal ignored by whoever started us is ignored by the game too, as by any program started in the
        // background: it plays on, and is then stopped as by SIGKILL.
        if (IgnoredHere(signal))
        {
            Assert.False(app.WaitForExit(1_000), $"the game stopped on a SIG{signal} its parent ignores");
            app.Kill(entireProcessTree: true);
            lastLine = null;
        }
        if (!app.WaitForExit(20_000)) app.Kill(entireProcessTree: true);
        Assert.True(app.WaitForExit(20_000));

        var after = File.ReadAllLines(logPath);
        Assert.Equal(seen, after.Take(seen.Length));
        Assert.All(after, line => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} (INFO|WARN|ERROR) ", line));
        if (lastLine is not null) Assert.EndsWith(lastLine, after[^1]);
    }

    private static string[] ReadLines(string path)
    {
        try { return File.Exists(path) ? File.ReadAllLines(path) : []; }
        catch (IOException) { return []; }
    }

    // The mask of ignored signals in /proc/self/status: bit n-1 stands for signal n.
    private static bool IgnoredHere(string signal)
    {
        int number = signal switch { "INT" => 2, "TERM" => 15, _ => 0 };
        if (number == 0 || !File.Exists("/proc/self/status")) return false;
        string? mask = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return mask is not null && (Convert.ToUInt64(mask["SigIgn:".Length..].Trim(), 16) & (1UL << (number - 1))) != 0;
    }

    private static void Signal(Process app, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, app.Id.ToString()]);
        kill.WaitForExit();
    }
}
