/*
 * Checks how the ad manager starts and how it holds its banner, on scripted networks that answer
 * when a test tells them to. Loading the scene logs the Awake line; the first frame logs Start,
 * fills QuorvelSdk.instance, sends the requests to both networks and starts the fallback. Tests
 * that need the state before that frame, or must set the fallback's flags ahead of it, build the
 * fixture with start: false and step the host themselves. Callbacks raised through OnWorker log
 * one line at once and a copy on the next step.
 */
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game.Ads;

[Collection("Scenes")]
public class AdManagerStartTests
{
    /// <summary>
    /// The order matters: the start test compares the whole log as a sequence, with this block in
    /// it twice.
    /// </summary>
    private static readonly string[] Requests =
        ["Requesting Banner ad.", "Requesting Interstitial ad.", "Requesting Rewarded ad.", "Requesting Rewarded Interstitial ad."];

    [Fact]
    public void A_normal_start_logs_awake_start_and_the_four_requests_then_the_requests_again_at_the_next_update()
    {
        // With start: false the scene is loaded but no frame has run, which is the one point where
        // Awake has logged and the instance slot is still null.
        using var f = new AdsFixture(start: false);
        Assert.Equal(["===== QuorvelSdk Awake"], f.Messages());
        Assert.Null(QuorvelSdk.instance);

        // The first frame runs before the executor's update in the same frame, so the copies follow at once.
        f.Host.Step();
        Assert.Equal(["===== QuorvelSdk Awake", "===== QuorvelSdk Start", .. Requests, .. Requests], f.Messages());
        Assert.Same(f.Sdk, QuorvelSdk.instance);
        // Everything is asked for at once, before either network has answered.
        Assert.Single(f.Primary.Initializations);
        var banner = Assert.Single(f.Primary.Banners);
        Assert.Equal(("herdrun-banner-bottom", AdSize.Banner, AdPosition.Bottom, 1), (banner.AdUnitId, banner.Size, banner.Position, banner.LoadCalls));
        Assert.Equal(
            [(FullScreenKind.Interstitial, "herdrun-interstitial"), (FullScreenKind.Rewarded, "herdrun-rewarded"), (FullScreenKind.RewardedInterstitial, "herdrun-rewarded-interstitial")],
            f.Primary.Loads.Select(l => (l.Kind, l.AdUnitId)));
        Assert.Equal([("herdrun-desktop", false)], f.Fallback.Initializations.Select(i => (i.GameId, i.TestMode)));
        Assert.Same(f.Sdk, f.Fallback.Initializations[0].Listener);
        Assert.Equal([("Rewarded_Android", (IFallbackLoadListener)f.Sdk)], f.Fallback.Loads);

        // A further frame adds nothing: 2 lifecycle lines and 2 times 4 request lines make the 10
        // counted here, which the checks below skip.
        f.Host.Step();
        Assert.Equal(10, f.Messages().Count);

        // The answers' lines follow as they come: the primary start on its own thread (twice), the fallback's once.
        AdsFixture.OnWorker(() => f.Primary.Initializations[0](new InitializationStatus(new Dictionary<string, bool>())));
        // This listener call logs its line directly and gets no copy, so it lands between the
        // primary's first line and the copy that the next step writes.
        f.Fallback.Initializations[0].Listener.OnInitializationComplete();
        Assert.Equal(["Initialization complete.", "Zephra Ads initialization complete."], f.Messages().Skip(10));
        f.Host.Step();
        Assert.Equal(["Initialization complete.", "Zephra Ads initialization complete.", "Initialization complete."], f.Messages().Skip(10));
    }

    /// <summary>
    /// Of the four combinations, only supported and not yet initialized starts the fallback. The
    /// placement load is sent in all four, so it must not be made to depend on the start.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    public void The_fallback_network_is_started_only_when_supported_and_not_yet_started_and_its_placement_is_always_loaded(bool supported, bool initialized, bool started)
    {
        using var f = new AdsFixture(start: false);
        // Both flags have to be set before the first frame, because the manager's start reads them
        // there.
        f.Fallback.Supported = supported;
        f.Fallback.Initialized = initialized;
        f.Host.Step(2);
        Assert.Equal(started ? 1 : 0, f.Fallback.Initializations.Count);
        Assert.Equal(["Rewarded_Android"], f.Fallback.Loads.Select(l => l.PlacementId));
        // The scripted fallback has been given no answer, so neither a completion nor a failure
        // line may appear.
        Assert.DoesNotContain(f.Messages(), m => m.StartsWith("Zephra", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fallback_start_failing_writes_one_line_with_the_kind_and_the_message()
    {
        using var f = new AdsFixture();
        f.Fallback.Initializations[0].Listener.OnInitializationFailed(FallbackInitializationError.INVALID_ARGUMENT, "bad game id");
        f.Host.Step();
        Assert.Equal(1, f.Count("Zephra Ads Initialization Failed: INVALID_ARGUMENT - bad game id"));
    }

    [Fact]
    public void Loading_the_managers_scene_again_makes_a_second_manager_that_takes_the_slot_and_asks_for_its_own_banner()
    {
        using var f = new AdsFixture();
        var first = f.Sdk;
        // With this flag set the second manager skips the fallback's start, so the count of
        // initializations stays at 1 while the placement loads rise to 2.
        f.Fallback.Initialized = true; // the first start has completed
        f.Host.Engine.LoadScene(AdsFixture.Scene);
        f.Host.Step(2);

        Assert.NotSame(first, f.Sdk);
        Assert.Same(f.Sdk, QuorvelSdk.instance);
        Assert.True(first.IsLive(), "the first manager survives the scene load");
        Assert.Equal(2, f.Count("===== QuorvelSdk Awake"));
        Assert.Equal(2, f.Count("===== QuorvelSdk Start"));
        Assert.Equal(2, f.Primary.Banners.Count);
        // The second manager begins with no banner of its own, so its request has nothing to
        // destroy and leaves the first manager's banner alone.
        Assert.Equal(0, f.Primary.Banners[0].DestroyCalls);
        Assert.Single(f.Fallback.Initializations);
        Assert.Equal(2, f.Fallback.Loads.Count);
    }

    [Theory]
    [InlineData("loaded", "Banner ad loaded.")]
    [InlineData("failed", "Banner ad failed to load with error: No fill: nothing to show")]
    [InlineData("impression", "Banner ad recorded an impression.")]
    [InlineData("click", "Banner ad recorded a click.")]
    [InlineData("opened", "Banner ad opening.")]
    [InlineData("closed", "Banner ad closed.")]
    [InlineData("paid", "Banner ad received a paid event. (currency: EUR, value: 750")]
    public void Each_banner_event_from_the_networks_thread_writes_its_status_line_twice_and_asks_for_nothing(string ev, string line)
    {
        using var f = new AdsFixture();
        f.Host.Step();
        var banner = f.Primary.Banners[0];
        // The same message and value go with each event name, but only the failed and paid lines
        // show them. OnWorker joins its thread, so the first copy is in the log when it returns.
        AdsFixture.OnWorker(() => banner.Raise(ev, "No fill: nothing to show", new AdValue("EUR", 750)));
        Assert.Equal(1, f.Count(line));
        f.Host.Step();
        Assert.Equal(2, f.Count(line));
        Assert.Single(f.Primary.Banners);
        Assert.Equal(1, banner.LoadCalls);
    }

    [Fact]
    public void Hide_show_and_destroy_before_any_banner_do_nothing_and_a_new_request_replaces_the_held_banner()
    {
        using var f = new AdsFixture(start: false);
        // These three calls come before the first frame, when bannerView is still null, and must
        // neither throw nor create a banner.
        f.Sdk.HideBannerAds();
        f.Sdk.ShowBannerAds();
        f.Sdk.DestroyBannerAd();
        Assert.Null(f.Sdk.bannerView);

        f.Host.Step();
        var first = f.Primary.Banners[0];
        f.Sdk.HideBannerAds();
        f.Sdk.ShowBannerAds();
        f.Sdk.DestroyBannerAd();
        Assert.Equal((1, 1, 1), (first.HideCalls, first.ShowCalls, first.DestroyCalls));
        Assert.Same(first, f.Sdk.bannerView); // destroyed, still held until the next request

        f.Sdk.RequestBannerAd();
        // The count goes from 1 to 2 because a request destroys whatever bannerView holds, even a
        // banner that DestroyBannerAd has already destroyed.
        Assert.Equal(2, first.DestroyCalls);
        Assert.Same(f.Primary.Banners[1], f.Sdk.bannerView);
        Assert.Equal(1, f.Primary.Banners[1].LoadCalls);
    }
}
