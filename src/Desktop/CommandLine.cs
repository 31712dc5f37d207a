/*
 * Turns the program's arguments into one immutable AppOptions, or into a single error line. Parse
 * walks the arguments left to right, and each recognised flag replaces the options record with a
 * changed copy, so a repeated flag keeps its last value. The first bad argument ends the walk and
 * discards what was gathered. Combinations that can't work together are checked only after the
 * loop, so the order of flags doesn't matter. Values that depend on the running engine, such as
 * scene names, are left for GameSession to check.
 */
using System.Globalization;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>Everything the command line can ask of the app.</summary>
public sealed record AppOptions
{
    public bool Help { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? DataDir { get; init; }
    /// <summary>
    /// When null, GameSession.Create picks 1 for a headless run, which makes it repeatable, and the
    /// tick count otherwise.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// When null, a headless run stops at HeadlessRunner.DefaultSeconds (180). If Frames is set
    /// too, whichever limit is reached first ends that run.
    /// </summary>
    public float? Seconds { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// GameSession.Create writes this to the selected-level setting. With Headless and no Scene it
    /// also makes StartScene go straight to the play scene.
    /// </summary>
    public int? Level { get; init; }
    /// <summary>"autoplay" or "careless" when a bot plays; null for a person.</summary>
    public string? AutoplayMode { get; init; }
    public string? ReportPath { get; init; }
    /// <summary>How the local ad networks answer ("fill", "nofill", "fail", "slow"); null: ads.txt's mode, else fill.</summary>
    public string? AdsMode { get; init; }
    /// <summary>
    /// Kept as typed: only the engine knows which scenes are registered, so StartScene returns null
    /// for an unknown name.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>Soldiers in the render benchmark; null when not benchmarking.</summary>
    public int? BenchRenderSoldiers { get; init; }
}

/// <summary>The outcome of parsing: options, or a one-line complaint.</summary>
public sealed record ParseResult(AppOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two fields, so when this is false Error holds the message.
    /// </summary>
    public bool Ok => Options is not null;
}

/// <summary>Parses the command line; never throws, whatever it is given.</summary>
public static class CommandLine
{
    /// <summary>
    /// The usage text spells out 0..13 by hand, so change both together.
    /// </summary>
    public const int MaxLevel = 13;
    /// <summary>
    /// Differs from HeadlessRunner.ExitLevelRefused (3), so a script can tell a bad command line
    /// from a refused level.
    /// </summary>
    public const int ExitBadArguments = 2;

    /// <summary>
    /// Interpolation is allowed in a const only while each SceneNames entry used here is itself a
    /// const string.
    /// </summary>
    public const string Usage =
        $"""
        Usage: HerdRun [options]
          --help                 show this help
          --size WxH             window size in pixels (default 540x960)
          --data-dir DIR         where settings and the log live
          --seed N               random seed
          --seconds S            stop after S seconds
          --frames N             stop after N frames
          --screenshot PATH      save the last frame as a PNG, then exit
          --headless             no window: step the game at 1/60 s as fast as possible
          --scene NAME           start in a scene: {SceneNames.Splash}, {SceneNames.Home}, {SceneNames.Loading}, {SceneNames.GamePlay} or {SceneNames.Demo}
          --level N              play level N (0..13; the screen calls it N+1)
          --autoplay [careless]  let a bot play
          --report PATH          write how a headless level run ended as JSON
          --ads MODE             the local ad networks: fill (default), nofill, fail or slow;
                                 ads.txt in the data folder fine-tunes them (see the README)
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? inline = null;
            int eq = flag.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". Requiring eq >
            // 2 means at least one letter of name: "--=x" stays whole and ends up as an unknown
            // option.
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = flag[(eq + 1)..];
                flag = flag[..eq];
            }

            // The flag's value: after '=' or the next argument.
            bool TakeValue(out string value)
            {
                if (inline is not null) { value = inline; return true; }
                // A following "--" argument is left to be read as the next flag, while a single
                // dash is accepted, so "--seed -5" works. The ++i moves the outer loop's own
                // counter, which keeps the value from being parsed again as a flag.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { value = args[++i]; return true; }
                value = "";
                return false;
            }

            string? error = null;
            switch (flag)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--size":
                    if (!TakeValue(out var size)) error = Missing(flag, "WxH");
                    else if (!TryParseSize(size, out int w, out int h)) error = $"--size wants WxH with each side 100..8192, got \"{size}\"";
                    else o = o with { Width = w, Height = h };
                    break;
                case "--data-dir":
                    // A blank value counts as missing, so "--data-dir=" is refused here.
                    if (!TakeValue(out var dir) || dir.Trim().Length == 0) error = Missing(flag, "DIR");
                    else o = o with { DataDir = dir };
                    break;
                case "--seed":
                    if (!TakeValue(out var seed)) error = Missing(flag, "N");
                    else if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) error = $"--seed wants a whole number, got \"{seed}\"";
                    else o = o with { Seed = s };
                    break;
                case "--seconds":
                    // Written as !(sec > 0) rather than sec <= 0 so that NaN is refused too: every
                    // ordered comparison with NaN is false.
                    if (!TakeValue(out var secs)) error = Missing(flag, "S");
                    else if (!float.TryParse(secs, NumberStyles.Float, CultureInfo.InvariantCulture, out float sec) || !(sec > 0) || float.IsInfinity(sec))
                        error = $"--seconds wants a positive number, got \"{secs}\"";
                    else o = o with { Seconds = sec };
                    break;
                case "--frames":
                    if (!TakeValue(out var frames)) error = Missing(flag, "N");
                    else if (!int.TryParse(frames, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) error = $"--frames wants a whole number from 1, got \"{frames}\"";
                    else o = o with { Frames = f };
                    break;
                case "--screenshot":
                    if (!TakeValue(out var shot) || shot.Trim().Length == 0) error = Missing(flag, "PATH");
                    else o = o with { ScreenshotPath = shot };
                    break;
                case "--report":
                    if (!TakeValue(out var report) || report.Trim().Length == 0) error = Missing(flag, "PATH");
                    else o = o with { ReportPath = report };
                    break;
                case "--ads":
                    // ForMode is called only to test the name. The text itself is stored, and
                    // AdSettings.Load receives it later.
                    if (!TakeValue(out var ads)) error = Missing(flag, "MODE");
                    else if (AdSettings.ForMode(ads) is null) error = $"--ads wants one of {string.Join(", ", AdSettings.Modes)}, got \"{ads}\"";
                    else o = o with { AdsMode = ads };
                    break;
                case "--scene":
                    if (!TakeValue(out var scene) || scene.Trim().Length == 0) error = Missing(flag, "NAME");
                    else o = o with { Scene = scene };
                    break;
                case "--level":
                    if (!TakeValue(out var level)) error = Missing(flag, "N");
                    else if (!int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0 || n > MaxLevel)
                        error = $"--level wants a level from 0 to {MaxLevel}, got \"{level}\"";
                    else o = o with { Level = n };
                    break;
                case "--autoplay":
                    // The mode word is optional: take the next argument only if it isn't a flag.
                    string mode = "autoplay";
                    if (inline is not null || (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                    {
                        // The condition above matches TakeValue's own tests, so this call succeeds
                        // and replaces the default word.
                        TakeValue(out mode);
                        if (mode is not ("careless" or "autoplay")) error = $"--autoplay takes no word or \"careless\", got \"{mode}\"";
                    }
                    if (error is null) o = o with { AutoplayMode = mode };
                    break;
                case "--bench-render":
                    if (!TakeValue(out var bench)) error = Missing(flag, "N");
                    else if (!int.TryParse(bench, NumberStyles.Integer, CultureInfo.InvariantCulture, out int b) || b < 0 || b > 100_000)
                        error = $"--bench-render wants a soldier count from 0, got \"{bench}\"";
                    else o = o with { BenchRenderSoldiers = b };
                    break;
                default:
                    // Reports the argument as typed, including any "=value" part that was cut from
                    // flag.
                    error = $"unknown option \"{args[i]}\"";
                    break;
            }
            if (error is not null) return new ParseResult(null, error);
        }

        // HeadlessRunner opens no window and draws nothing, so there would be no frame to save.
        if (o.Headless && o.ScreenshotPath is not null) return new ParseResult(null, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.BenchRenderSoldiers is not null) return new ParseResult(null, "--bench-render needs a window; it cannot be used with --headless");
        return new ParseResult(o, null);
    }

    private static string Missing(string flag, string what) => $"{flag} needs a value ({what})";

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both out values need a value on every path, because the && chain below can stop before
        // either TryParse runs.
        width = height = 0;
        // Lowercasing lets "540X960" through; "540x960x2" splits into three parts and fails.
        var parts = text.ToLowerInvariant().Split('x');
        // NumberStyles.None takes digits only, so signs and spaces fail, as does a number too
        // large for an int.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 100 and <= 8192 && height is >= 100 and <= 8192;
    }
}
