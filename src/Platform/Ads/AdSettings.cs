using System.Globalization;

namespace HerdRun.Platform;

/// <summary>How the fallback network reports the end of a show.</summary>
public enum ZephraEnding
{
    /// <summary>Completed if the viewer watched it through, else skipped.</summary>
    Watched,
    Completed,
    Skipped,
    Unknown,
}

/// <summary>
/// How the local ad networks behave: how long a load takes, what fills, what fails and with which message, how the
/// fallback network ends a show, how long ads run and who closes them. Set by a mode (--ads) and the data folder's
/// ads.txt, whose keys override the mode.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.txt";
    public static readonly string[] Modes = ["fill", "nofill", "fail", "slow"];

    /// <summary>The mode these settings started from.</summary>
    public string Mode { get; init; } = "fill";
    /// <summary>Seconds from a load (or the start) to its answer.</summary>
    public float LoadSeconds { get; init; } = 0.6f;
    public bool FillBanner { get; init; } = true;
    public bool FillInterstitial { get; init; } = true;
    public bool FillRewarded { get; init; } = true;
    public bool FillRewardedInterstitial { get; init; } = true;
    public bool FillZephra { get; init; } = true;
    public string NoFillMessage { get; init; } = "No fill: no ad to show right now.";
    /// <summary>When set, every load fails with this message (and the fallback network fails to start).</summary>
    public string? LoadError { get; init; }
    /// <summary>When set, every show of a full-screen ad fails with this message.</summary>
    public string? ShowError { get; init; }
    public bool ZephraSupported { get; init; } = true;
    public ZephraEnding ZephraEnding { get; init; } = ZephraEnding.Watched;
    /// <summary>How long a full-screen ad runs, and when its close button appears.</summary>
    public float AdSeconds { get; init; } = 5f;
    public float CloseAfterSeconds { get; init; } = 1.5f;
    /// <summary>Without a window: the viewer closes every full-screen ad this long after it opened. Null: a person closes it.</summary>
    public float? AutoCloseSeconds { get; init; }
    /// <summary>A loaded banner shows the next card this often; 0 keeps its first card.</summary>
    public float BannerRefreshSeconds { get; init; } = 30f;
    public double RewardedAmount { get; init; } = 10;
    public double RewardedInterstitialAmount { get; init; } = 2.5;
    public string RewardType { get; init; } = "coins";
    public string Currency { get; init; } = "EUR";

    public static AdSettings Fill => new();

    /// <summary>The settings of a mode; null for a name that isn't one.</summary>
    public static AdSettings? ForMode(string mode) => mode switch
    {
        "fill" => new AdSettings(),
        "nofill" => new AdSettings { Mode = mode, FillBanner = false, FillInterstitial = false, FillRewarded = false, FillRewardedInterstitial = false, FillZephra = false },
        "fail" => new AdSettings { Mode = mode, LoadError = "Network error: the ad server did not answer." },
        "slow" => new AdSettings { Mode = mode, LoadSeconds = 5f },
        _ => null,
    };

    /// <summary>
    /// The mode (the flag's, else the file's "mode", else fill), then the file's other keys on top. A bad line is
    /// logged once and skipped; a missing file is simply no overrides.
    /// </summary>
    public static AdSettings Load(string? flagMode, string dataDir, GameLog log)
    {
        string path = Path.Combine(dataDir, FileName);
        var lines = new List<(int Number, string Key, string Value)>();
        try
        {
            if (File.Exists(path))
            {
                int n = 0;
                foreach (var raw in File.ReadAllLines(path))
                {
                    n++;
                    string line = raw.Trim();
                    if (line.Length == 0 || line.StartsWith('#')) continue;
                    int eq = line.IndexOf('=');
                    if (eq <= 0) { log.Warn($"{FileName} line {n}: expected key = value, got \"{line}\"; skipped."); continue; }
                    lines.Add((n, line[..eq].Trim().ToLowerInvariant(), line[(eq + 1)..].Trim()));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot read {path}: {e.Message}; the ad networks use the \"{flagMode ?? "fill"}\" mode.");
        }

        string mode = flagMode ?? lines.LastOrDefault(l => l.Key == "mode").Value ?? "fill";
        var settings = ForMode(mode);
        if (settings is null)
        {
            log.Warn($"{FileName}: unknown mode \"{mode}\" (known: {string.Join(", ", Modes)}); using fill.");
            settings = new AdSettings();
        }
        foreach (var (number, key, value) in lines)
        {
            if (key == "mode") continue;
            if (settings.With(key, value) is { } changed) settings = changed;
            else log.Warn($"{FileName} line {number}: can't use \"{key} = {value}\"; skipped.");
        }
        return settings;
    }

    /// <summary>These settings with one key of the file applied; null for an unknown key or a bad value.</summary>
    public AdSettings? With(string key, string value)
    {
        bool? yes = value.ToLowerInvariant() switch { "yes" or "true" or "1" or "on" => true, "no" or "false" or "0" or "off" => false, _ => null };
        float? seconds = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= 0 && f <= 3600 ? f : null;
        double? amount = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : null;
        string? text = value.Length > 0 ? value : null;
        return key switch
        {
            "latency" when seconds is { } s => this with { LoadSeconds = s },
            "fill" when yes is { } y => this with { FillBanner = y, FillInterstitial = y, FillRewarded = y, FillRewardedInterstitial = y, FillZephra = y },
            "fill.banner" when yes is { } y => this with { FillBanner = y },
            "fill.interstitial" when yes is { } y => this with { FillInterstitial = y },
            "fill.rewarded" when yes is { } y => this with { FillRewarded = y },
            "fill.rewarded-interstitial" when yes is { } y => this with { FillRewardedInterstitial = y },
            "fill.zephra" when yes is { } y => this with { FillZephra = y },
            "no-fill-message" when text is not null => this with { NoFillMessage = text },
            "load-error" => this with { LoadError = text },
            "show-error" => this with { ShowError = text },
            "zephra.supported" when yes is { } y => this with { ZephraSupported = y },
            "zephra.ending" when Enum.TryParse<ZephraEnding>(value, ignoreCase: true, out var ending) && Enum.IsDefined(ending) => this with { ZephraEnding = ending },
            "ad-seconds" when seconds is { } s => this with { AdSeconds = s },
            "close-after" when seconds is { } s => this with { CloseAfterSeconds = s },
            "banner-refresh" when seconds is { } s => this with { BannerRefreshSeconds = s },
            "reward.rewarded" when amount is { } a => this with { RewardedAmount = a },
            "reward.rewarded-interstitial" when amount is { } a => this with { RewardedInterstitialAmount = a },
            "currency" when text is not null => this with { Currency = text },
            _ => null,
        };
    }
}
