using System.Diagnostics;
using System.Text.Json;

namespace HerdRun.Tests.Desktop;

/// <summary>Headless runs of the real app as a process of its own: what it says, what it reports, how it exits.</summary>
public sealed class HeadlessProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_data_folder_that_takes_no_files_is_said_once_and_the_game_plays_on_from_memory_logging_elsewhere()
    {
        string blocked = Path.Combine(_dir, "a-file-where-the-folder-should-be");
        File.WriteAllText(blocked, "");
        string report = Path.Combine(_dir, "report.json");

        var run = Run("--headless", "--level", "3", "--autoplay", "--data-dir", blocked, "--report", report);

        Assert.Equal(0, run.ExitCode);
        string said = Assert.Single(run.StderrLines);
        Assert.Contains($"'{blocked}'", said);
        Assert.Contains("settings will not be saved", said);
        // The level asked for was kept in memory and played.
        Assert.Equal(3, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("level").GetInt32());
        string logPath = said[(said.IndexOf("the log is in '", StringComparison.Ordinal) + 15)..].TrimEnd('.', '\'');
        Assert.Contains(File.ReadAllLines(logPath), line => line.Contains(said, StringComparison.Ordinal));
    }

    private static (int ExitCode, string Stdout, string[] StderrLines) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(AppProcess.Path());
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not exit within two minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
