using System.Diagnostics;

namespace HerdRun.Tests.Desktop;

/// <summary>Where the built app is, for the tests that launch it as a process of its own.</summary>
internal static class AppProcess
{
    // The app is copied next to the tests; else look in the desktop project's own output.
    public static string Path()
    {
        string here = System.IO.Path.Combine(AppContext.BaseDirectory, "HerdRun.dll");
        if (File.Exists(here)) return here;
        string config = AppContext.BaseDirectory.Contains("Release", StringComparison.Ordinal) ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "HerdRun.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("HerdRun.dll not found next to the tests or under src/Desktop/bin.");
    }

    /// <summary>A copy of the app in <paramref name="folder"/>, with level files of its own to change; returns its HerdRun.dll.</summary>
    public static string CopyTo(string folder)
    {
        string from = System.IO.Path.GetDirectoryName(Path())!;
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(from).Where(f => System.IO.Path.GetFileName(f) is var n && (n.StartsWith("HerdRun", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal))))
            File.Copy(file, System.IO.Path.Combine(folder, System.IO.Path.GetFileName(file)));
        Directory.CreateDirectory(System.IO.Path.Combine(folder, "levels"));
        foreach (var file in Directory.GetFiles(System.IO.Path.Combine(from, "levels")))
            File.Copy(file, System.IO.Path.Combine(folder, "levels", System.IO.Path.GetFileName(file)));
        Directory.CreateSymbolicLink(System.IO.Path.Combine(folder, "runtimes"), System.IO.Path.Combine(from, "runtimes"));
        return System.IO.Path.Combine(folder, "HerdRun.dll");
    }

    /// <summary>Runs the app at <paramref name="app"/> to its end (two minutes at most), its environment first changed by <paramref name="setUp"/>.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(string app, IEnumerable<string> args, Action<ProcessStartInfo>? setUp = null)
    {
        // An X server that a test run's windows reach for side by side refuses a connection now and then; the app
        // says so and exits 2. That is the display's doing, not what a test looks at: such a run is tried again.
        var list = args.ToList();
        for (int attempt = 1; ; attempt++)
        {
            var run = RunOnce(app, list, setUp);
            if (attempt == RefusedTries || run.ExitCode != 2 || !run.Stderr.Contains(RefusedByDisplay, StringComparison.Ordinal)) return run;
            Thread.Sleep(200);
        }
    }

    private const int RefusedTries = 3;
    private const string RefusedByDisplay = "could not open its window (X11: Failed to open display";

    private static (int ExitCode, string Stdout, string Stderr) RunOnce(string app, List<string> args, Action<ProcessStartInfo>? setUp)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        setUp?.Invoke(start);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not exit within two minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
