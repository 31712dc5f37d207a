/*
 * Checks the command line at two depths. CommandLineTests hands split strings to CommandLine.Parse
 * alone, which returns either options or a one-line error, and compares the options as a single
 * line of text. ProgramExitTests calls Program.Main inside the test process and looks at what a
 * caller would see: the exit code, the JSON report and the settings file. It also holds the flags
 * in CommandLine.Usage against the README. Its runs write below a temporary folder that belongs to
 * one test and is deleted after it.
 */
using System.Globalization;
using System.Text.Json;
using HerdRun.Desktop;

namespace HerdRun.Tests.Desktop;

public class CommandLineTests
{
    // What the parse kept, in one line, so each case reads as input → meaning.
    private static string Describe(AppOptions o) => string.Create(CultureInfo.InvariantCulture,
        $"{o.Width}x{o.Height} headless={o.Headless} seconds={o.Seconds} frames={o.Frames} level={o.Level} auto={o.AutoplayMode} scene={o.Scene} seed={o.Seed} shot={o.ScreenshotPath} report={o.ReportPath} dir={o.DataDir} bench={o.BenchRenderSoldiers} help={o.Help}");

    /// <summary>
    /// An option that was not given stays null and prints as nothing, so "seed=" means unset while
    /// "seed=-7" is a value; without --size the window is 540x960. The rows also pin the looser
    /// forms: a value after a space or an equals sign, a capital X in the size, and --autoplay
    /// without a mode, which means "autoplay" and must not swallow the --report that follows it.
    /// </summary>
    [Theory]
    [InlineData("", "540x960 headless=False seconds= frames= level= auto= scene= seed= shot= report= dir= bench= help=False")]
    [InlineData("--size 720x1280 --seed -7", "720x1280 headless=False seconds= frames= level= auto= scene= seed=-7 shot= report= dir= bench= help=False")]
    [InlineData("--size=1080X1920 --seconds 2.5 --frames 10", "1080x1920 headless=False seconds=2.5 frames=10 level= auto= scene= seed= shot= report= dir= bench= help=False")]
    [InlineData("--headless --level 13 --autoplay --report out.json", "540x960 headless=True seconds= frames= level=13 auto=autoplay scene= seed= shot= report=out.json dir= bench= help=False")]
    [InlineData("--autoplay careless --level 0 --headless", "540x960 headless=True seconds= frames= level=0 auto=careless scene= seed= shot= report= dir= bench= help=False")]
    [InlineData("--scene Demo --screenshot shots/a.png --data-dir /tmp/x", "540x960 headless=False seconds= frames= level= auto= scene=Demo seed= shot=shots/a.png report= dir=/tmp/x bench= help=False")]
    [InlineData("--bench-render 2000 --help", "540x960 headless=False seconds= frames= level= auto= scene= seed= shot= report= dir= bench=2000 help=True")]
    public void Good_command_lines_mean_what_they_say(string line, string expected)
    {
        var result = CommandLine.Parse(Split(line));
        Assert.Null(result.Error);
        Assert.Equal(expected, Describe(result.Options!));
    }

    /// <summary>
    /// The second argument is the word the error has to mention. Level 14 and -1 lie just outside
    /// the range, whose ends 0 and 13 are accepted above. A flag can be well formed and still be
    /// refused for its company: --screenshot is the one blamed when it is combined with --headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size big", "--size")]
    [InlineData("--size 50x50", "--size")]
    [InlineData("--size", "--size")]
    [InlineData("--level 14", "--level")]
    [InlineData("--level -1", "--level")]
    [InlineData("--seconds 0", "--seconds")]
    [InlineData("--seconds soon", "--seconds")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--autoplay reckless", "--autoplay")]
    [InlineData("--scene", "--scene")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--level 3 stray", "stray")]
    [InlineData("--ads loud", "--ads")]
    [InlineData("--ads", "--ads")]
    public void Bad_command_lines_name_the_culprit_in_one_line(string line, string named)
    {
        var result = CommandLine.Parse(Split(line));
        Assert.Null(result.Options);
        Assert.Contains(named, result.Error);
        // The message must fit on one line, so a line break in it fails even when the culprit is
        // named.
        Assert.DoesNotContain('\n', result.Error!);
    }

    /// <summary>
    /// Describe does not print AdsMode, so it is checked here; without the flag it is null.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--ads nofill", "nofill")]
    [InlineData("--ads=slow --headless", "slow")]
    public void The_ads_mode_is_taken_as_given(string line, string? mode) => Assert.Equal(mode, CommandLine.Parse(Split(line)).Options!.AdsMode);

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all instead of one empty argument.
    /// Values that contain spaces can't be written in these cases.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}

/// <summary>The app's exit codes and headless report, run in-process (no window is opened on these paths).</summary>
[Collection("Scenes")]
public sealed class ProgramExitTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the folder comes into being when a run writes to it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that ends before writing may leave no folder. Delete then throws
        // DirectoryNotFoundException, which is an IOException, so that case passes quietly too.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("--help", 0)]
    [InlineData("--bogus", 2)]
    [InlineData("--level 99", 2)]
    [InlineData("--headless --scene Nowhere", 2)]
    [InlineData("--headless --scene Demo --frames 3", 0)]
    public void Exit_codes(string line, int expected)
    {
        // The data folder is added to each case so that a run in the test process does not use the
        // player's own settings and log.
        var args = line.Split(' ').Concat(["--data-dir", _dir]).ToArray();
        Assert.Equal(expected, Program.Main(args));
    }

    [Fact]
    public void A_headless_level_run_reports_how_it_ended()
    {
        // The test does not create the "reports" folder, so reading the file back also proves that
        // the run made it.
        string report = Path.Combine(_dir, "reports", "level.json");
        int code = Program.Main(["--headless", "--level", "2", "--seconds", "0.5", "--report", report, "--data-dir", _dir]);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(2, root.GetProperty("level").GetInt32());
        Assert.Contains(root.GetProperty("outcome").GetString(), new[] { "won", "failed", "timeout" });
        Assert.True(root.GetProperty("count").GetInt32() >= 0);
        double seconds = root.GetProperty("seconds").GetDouble();
        // Half a second was asked for; the upper bound leaves a hundredth for the last frame and
        // the rounding.
        Assert.InRange(seconds, 0, 0.51);
        // Rounding to two decimals changes nothing only if the report already holds two decimals
        // at most.
        Assert.Equal(Math.Round(seconds, 2), seconds);
        // The level was chosen through the settings, where the game reads it.
        Assert.Contains("SelectedLevel=2", File.ReadAllText(Path.Combine(_dir, "settings.txt")));
    }

    // The README's list of flags once lacked one that --help named.
    [Fact]
    public void Every_flag_of_the_usage_is_in_the_readmes_command_line_list()
    {
        // The tests run from a build folder deep in the repository, so the search climbs parent by
        // parent until a README.md turns up, or ends with null at the root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        int start = readme.IndexOf("## Command line", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no command line section");
        int open = readme.IndexOf("```", start, StringComparison.Ordinal);
        // The search for the closing fence starts three characters on, past the opening one; from
        // the same position it would find the opening fence again and the list would be empty.
        string list = readme[open..readme.IndexOf("```", open + 3, StringComparison.Ordinal)];

        // The lookbehind with Multiline takes a flag only where it is the first thing on its line,
        // so flags mentioned inside a description are not collected.
        var flags = System.Text.RegularExpressions.Regex.Matches(CommandLine.Usage, @"(?<=^\s*)--[a-z-]+", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Value).ToList();
        // Assert.All passes on an empty list, so a pattern that no longer matched the usage text
        // would go unnoticed without this line.
        Assert.NotEmpty(flags);
        Assert.All(flags, flag => Assert.Contains(flag, list));
    }
}
