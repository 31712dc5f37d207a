/*
 * Writes a settings file into a temporary directory, loads it with or without a mode flag, and
 * checks the merged settings and the log. The mode gives the starting values, with the flag's mode
 * winning over the file's, and the file's other keys then replace single values.
 */
using HerdRun.Platform;

namespace HerdRun.Tests.Platform.Ads;

public class AdSettingsTests
{
    /// <summary>
    /// In the fifth row the flag's fill beats the file's fail, so there is no load error, yet the
    /// file's latency of 2 and its refused interstitial still apply.
    /// </summary>
    [Theory]
    [InlineData(null, "", "fill", 0.6f, true, null)]
    [InlineData("nofill", "", "nofill", 0.6f, false, null)]
    [InlineData("slow", "", "slow", 5f, true, null)]
    [InlineData(null, "mode = fail", "fail", 0.6f, true, "Network error: the ad server did not answer.")]
    [InlineData("fill", "mode = fail\nlatency = 2\nfill.interstitial = no", "fill", 2f, false, null)]
    [InlineData(null, "# just a comment\nload-error = The server is down", "fill", 0.6f, true, "The server is down")]
    public void The_flags_mode_beats_the_files_and_the_files_keys_override_the_mode(string? flag, string file, string mode, float latency, bool fillsInterstitial, string? loadError)
    {
        string dir = Directory.CreateTempSubdirectory("herdrun-ads-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), file);
            var log = new GameLog(null, echoToStderr: false);
            var s = AdSettings.Load(flag, dir, log);
            var expected = AdSettings.ForMode(mode)!;
            Assert.Equal(latency, s.LoadSeconds);
            Assert.Equal(fillsInterstitial, s.FillInterstitial);
            Assert.Equal(expected.FillBanner, s.FillBanner);
            Assert.Equal(loadError, s.LoadError);
            Assert.Empty(log.Lines);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Bad_lines_and_an_unknown_mode_are_each_logged_once_and_skipped()
    {
        string dir = Directory.CreateTempSubdirectory("herdrun-ads-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), "mode = loud\nlatency = soon\nno equals sign\ncolour = red\nzephra.ending = skipped\nzephra.ending = 7\n");
            var log = new GameLog(null, echoToStderr: false);
            var s = AdSettings.Load(null, dir, log);
            Assert.Equal(AdSettings.Fill with { ZephraEnding = ZephraEnding.Skipped }, s);
            // Five of the six lines are bad: the unknown mode, the latency that is no number, the
            // line without an equals sign, the unknown key and the ending 7. That last one must
            // not undo the skipped ending set just before it.
            Assert.Equal(5, log.Lines.Count(l => l.Contains("WARN") && l.Contains(AdSettings.FileName)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
