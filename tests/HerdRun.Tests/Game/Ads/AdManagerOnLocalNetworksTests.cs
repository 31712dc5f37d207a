/*
 * Runs the ad manager on the networks from AdNetworks.Local, which answer through a background
 * worker, once in a mode that fills requests and once in a mode that fails them. Start builds the
 * fixture with its delays at zero and lets it settle, and the tests then read the log and the ad
 * screen. A status line from the primary network counts twice because it is written when the
 * callback arrives and again on a later frame; the fallback's lines count once.
 */
using HerdRun.Platform;

namespace HerdRun.Tests.Game.Ads;

[Collection("Scenes")]
public class AdManagerOnLocalNetworksTests
{
    private static AdsFixture Start(string mode)
    {
        // The copy keeps what the mode sets and zeroes the waits, so the tests depend on worker
        // rounds and frames instead of the clock.
        var settings = AdSettings.ForMode(mode)! with { LoadSeconds = 0, AdSeconds = 0, CloseAfterSeconds = 0, AutoCloseSeconds = 0, BannerRefreshSeconds = 0 };
        var f = new AdsFixture(ads: e => AdNetworks.Local(settings, e.MainThread, e.Log));
        Settle(f);
        return f;
    }

    private static void Settle(AdsFixture f)
    {
        // A round first drains the worker, then runs a frame so that results handed to the main
        // thread take effect. That frame can give the worker new work, such as the request after a
        // close, hence more than one round.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.Host.Engine.Ads.Worker!.WaitIdle(TimeSpan.FromSeconds(5)));
            f.Host.Step();
        }
    }

    [Fact]
    public void Filled_the_banner_shows_and_the_ad_button_runs_an_interstitial_to_its_close_and_the_next_request()
    {
        using var f = Start("fill");
        Assert.NotNull(f.Host.Engine.Ads.Screen!.Banner);
        foreach (var line in new[] { "Initialization complete.", "Banner ad loaded.", "Banner ad recorded an impression.", "Interstitial ad loaded.", "Rewarded ad loaded.", "Rewarded interstitial ad loaded." })
            Assert.Equal(2, f.Count(line));
        Assert.Equal(1, f.Count("Zephra Ads initialization complete."));
        Assert.True(f.Sdk.isVideoAdsAvailable());

        f.Sdk.adsCall();
        Settle(f);
        var lines = f.Messages();
        // IndexOf gives -1 for an absent line, so the check below also proves that the ad opened.
        // Distinct then drops the second copies and keeps the order of first appearance.
        int opened = lines.IndexOf("Interstitial ad opening.");
        Assert.True(opened > 0);
        Assert.Equal(["Interstitial ad opening.", "Interstitial ad recorded an impression.", "Interstitial ad received a paid event. (currency: EUR, value: 12000", "Interstitial ad closed.", "Requesting Interstitial ad.", "Interstitial ad loaded."],
            lines.Skip(opened).Distinct().Take(6));
        Assert.True(f.Sdk.isInterstitalAvailable());
    }

    [Fact]
    public void Failing_every_load_and_the_fallback_start_is_logged_and_the_ad_button_shows_nothing()
    {
        using var f = Start("fail");
        const string error = "Network error: the ad server did not answer.";
        Assert.Equal(2, f.Count("Banner ad failed to load with error: " + error));
        Assert.Equal(2, f.Count("Interstitial ad failed to load with error: " + error));
        Assert.Equal(2, f.Count("Rewarded ad failed to load with error: " + error));
        Assert.Equal(2, f.Count("Rewarded interstitial ad failed to load with error: " + error));
        Assert.Equal(1, f.Count("Zephra Ads Initialization Failed: INTERNAL_ERROR - " + error));
        f.Sdk.adsCall();
        Settle(f);
        Assert.Null(f.Host.Engine.Ads.Screen!.FullScreen);
        Assert.Null(f.Host.Engine.Ads.Screen.Banner);
    }
}
