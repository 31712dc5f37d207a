/*
 * Starts the built app through AppProcess and judges it from outside, by its exit code, its lines
 * on stderr and the files it leaves. Each test prepares a folder under _dir, with a blocked path,
 * a spoiled level file or stored settings, runs the app to its end and then reads the report or
 * the log. Run uses the app as built, while RunApp takes a path, so that one test can run a copy
 * with a changed level. The exit codes seen here are 0 for a finished run, 2 for a refused report
 * path and 3 for a refused level.
 */
using System.Text.Json;

namespace HerdRun.Tests.Desktop;

/// <summary>Headless runs of the real app as a process of its own: what it says, what it reports, how it exits.</summary>
public sealed class HeadlessProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-headless-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests put files in this folder before the app starts, so it can't be left to the app to
    /// create.
    /// </summary>
    public HeadlessProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_data_folder_that_takes_no_files_is_said_once_and_the_game_plays_on_from_memory_logging_elsewhere()
    {
        // An ordinary file occupies the path given as data folder, so no folder can be made there
        // and nothing can be written below it.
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
        // The 15 is the length of "the log is in '", so the slice starts at the path itself; the
        // trim then takes off the closing quote and full stop. Rewording the message means
        // changing both.
        string logPath = said[(said.IndexOf("the log is in '", StringComparison.Ordinal) + 15)..].TrimEnd('.', '\'');
        Assert.Contains(File.ReadAllLines(logPath), line => line.Contains(said, StringComparison.Ordinal));
    }

    // A refused file used to become a plain road that the bot won: exit 0, {"outcome":"won","count":1}.
    [Fact]
    public void A_refused_level_file_is_reported_as_refused_with_its_reason_and_a_nonzero_exit()
    {
        // The level file is overwritten in a copy, because the built app's own levels are played
        // by other tests.
        string app = AppProcess.CopyTo(Path.Combine(_dir, "app"));
        File.WriteAllText(Path.Combine(_dir, "app", "levels", "level03.json"),
            """{ "length": 500, "items": [ { "kind": "Add", "z": 50, "num": 3, "num": 300 } ] }""");
        string report = Path.Combine(_dir, "report.json");

        var run = RunApp(app, "--headless", "--level", "3", "--autoplay", "--report", report, "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(3, run.ExitCode);
        const string reason = "Level file levels/level03.json: item 0: field \"num\" appears twice.";
        Assert.Equal($"HerdRun: the level was refused: {reason}", Assert.Single(run.StderrLines));
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(("refused", reason, 3), (json.GetProperty("outcome").GetString(), json.GetProperty("reason").GetString(), json.GetProperty("level").GetInt32()));
    }

    // A timeout reported count 0 whatever the crowd held (level 8 starts with 6); a stored 99 plays level 0 but reported 99.
    [Theory]
    [InlineData(null, "--level 8 --frames 3", 8, "timeout", 6)]
    [InlineData("SelectedLevel=99", "--scene GamePlay --frames 3", 0, "timeout", 1)]
    [InlineData("SelectedLevel = 10", "--scene GamePlay --frames 3", 10, "timeout", 3)]
    public void The_report_gives_the_level_played_and_the_crowd_it_ended_with_whatever_the_outcome(
        string? settings, string args, int level, string outcome, int count)
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // With null no settings file exists and the level comes from the command line. In the
        // other cases only the file can choose it, since --scene GamePlay names no level.
        if (settings is not null) File.WriteAllText(Path.Combine(data, "settings.txt"), settings + "\n");
        string report = Path.Combine(_dir, "report.json");

        var run = Run(["--headless", .. args.Split(' '), "--report", report, "--data-dir", data]);

        Assert.Equal(0, run.ExitCode);
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal((level, outcome, count),
            (json.GetProperty("level").GetInt32(), json.GetProperty("outcome").GetString(), json.GetProperty("count").GetInt32()));
    }

    // An unwritable report path used to be found only after the whole level had been played, and the result lost.
    [Theory]
    [InlineData("folder")]
    [InlineData("under-a-file")]
    public void A_report_path_that_cannot_be_written_is_refused_in_one_line_before_the_run(string what)
    {
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        // Two ways for a path to be unwritable: it is itself a folder, or one of its parents is a
        // file.
        string report = what == "folder" ? _dir : Path.Combine(file, "report.json");
        string data = Path.Combine(_dir, "data");

        var run = Run("--headless", "--level", "3", "--autoplay", "--report", report, "--data-dir", data);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"HerdRun: can't write the report to '{report}'", Assert.Single(run.StderrLines));
        // The log would be in the data folder had the run begun, so its absence shows that the
        // path was tried first.
        Assert.False(File.Exists(Path.Combine(data, "herdrun.log")), "the level was played anyway");
    }

    // Two runs that shared a log file wrote over each other's lines: each wrote from where the file ended when it opened.
    [Fact]
    public async Task Runs_side_by_side_on_one_data_folder_keep_every_line_each_of_them_logged()
    {
        const int runs = 4;
        string data = Path.Combine(_dir, "data");
        // Run blocks until its process ends, so each call gets a task of its own; called directly
        // in the Select, the runs would follow one another and never share the log.
        var ended = await Task.WhenAll(Enumerable.Range(0, runs)
            .Select(seed => Task.Run(() => Run("--headless", "--level", "1", "--autoplay", "--seed", (seed + 1).ToString(), "--data-dir", data))));

        Assert.All(ended, run => Assert.Equal(0, run.ExitCode));
        var lines = File.ReadAllLines(Path.Combine(data, "herdrun.log"));
        // A line that was cut or overwritten by another process would most likely lose its time or
        // level at the start and fail this pattern.
        Assert.All(lines, line => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} (INFO|WARN|ERROR) ", line));
        // The seeds 1 to 4 tell the runs apart: each must have exactly one starting line, and
        // below there must be as many stopping lines as runs.
        for (int seed = 1; seed <= runs; seed++)
            Assert.Single(lines, line => line.Contains($"INFO HerdRun starting: data in '{data}', seed {seed}, headless", StringComparison.Ordinal));
        Assert.Equal(runs, lines.Count(line => line.EndsWith("INFO HerdRun stopped.", StringComparison.Ordinal)));
    }

    private static (int ExitCode, string Stdout, string[] StderrLines) Run(params string[] args) => RunApp(AppProcess.Path(), args);

    private static (int ExitCode, string Stdout, string[] StderrLines) RunApp(string app, params string[] args)
    {
        var (exitCode, stdout, stderr) = AppProcess.Run(app, args);
        // Empty entries are dropped, so the line break at the end of the output does not count as
        // a second line where a test expects a single one.
        return (exitCode, stdout, stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
