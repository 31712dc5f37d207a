/*
 * Covers which ad a call shows, and what happens once it has been shown, on scripted networks. The
 * ad button, adsCall, tries the interstitial, then the fallback video, then the rewarded
 * interstitial, and does not reach the rewarded ad; ShowVideoAds and ShowQuorvelVideoAdsToContinue
 * do. A test makes ads ready with Answer, AllReady or FallbackLoaded, calls the manager, and then
 * reads show counts, load counts and log lines. Primary callbacks log at once and again after a
 * step, so tests that count both copies step the host first.
 */
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game.Ads;

[Collection("Scenes")]
public class AdShowChainTests
{
    /// <summary>
    /// A row holds the ad kind, the event name and the exact log line. The names loaded, load-error
    /// and no-ad are answers to a load request; the others are raised on an ad that has already
    /// loaded. M and -42 are the message and value that the test passes in.
    /// </summary>
    public static TheoryData<FullScreenKind, string, string> KindLines => new()
    {
        { FullScreenKind.Interstitial, "loaded", "Interstitial ad loaded." },
        { FullScreenKind.Interstitial, "load-error", "Interstitial ad failed to load with error: M" },
        { FullScreenKind.Interstitial, "no-ad", "Interstitial ad failed to load." },
        { FullScreenKind.Interstitial, "opened", "Interstitial ad opening." },
        { FullScreenKind.Interstitial, "impression", "Interstitial ad recorded an impression." },
        { FullScreenKind.Interstitial, "click", "Interstitial ad recorded a click." },
        { FullScreenKind.Interstitial, "show-failed", "Interstitial ad failed to show with error: M" },
        { FullScreenKind.Interstitial, "paid", "Interstitial ad received a paid event. (currency: USD, value: -42" },
        { FullScreenKind.Rewarded, "loaded", "Rewarded ad loaded." },
        { FullScreenKind.Rewarded, "load-error", "Rewarded ad failed to load with error: M" },
        { FullScreenKind.Rewarded, "no-ad", "Rewarded ad failed to load." },
        { FullScreenKind.Rewarded, "opened", "Rewarded ad opening." },
        { FullScreenKind.Rewarded, "impression", "Rewarded ad recorded an impression." },
        { FullScreenKind.Rewarded, "click", "Rewarded ad recorded a click." },
        { FullScreenKind.Rewarded, "show-failed", "Rewarded ad failed to show with error: M" },
        { FullScreenKind.Rewarded, "paid", "Rewarded ad received a paid event. (currency: USD, value: -42" },
        { FullScreenKind.RewardedInterstitial, "loaded", "Rewarded interstitial ad loaded." },
        { FullScreenKind.RewardedInterstitial, "load-error", "Rewarded interstitial ad failed to load with error: M" },
        { FullScreenKind.RewardedInterstitial, "no-ad", "Rewarded interstitial ad failed to load." },
        { FullScreenKind.RewardedInterstitial, "opened", "Rewarded interstitial ad opening." },
        { FullScreenKind.RewardedInterstitial, "impression", "Rewarded interstitial ad recorded an impression." },
        { FullScreenKind.RewardedInterstitial, "click", "Rewarded interstitial ad recorded a click." },
        { FullScreenKind.RewardedInterstitial, "show-failed", "Rewarded interstitial ad failed to show with error: M" },
        { FullScreenKind.RewardedInterstitial, "paid", "Rewarded interstitial ad received a paid event. (currency: USD, value: -42" },
    };

    [Theory]
    [MemberData(nameof(KindLines))]
    public void Every_full_screen_event_from_the_networks_thread_writes_its_kinds_line_twice(FullScreenKind kind, string ev, string line)
    {
        using var f = new AdsFixture();
        AdsFixture.OnWorker(() =>
        {
            // The default case first answers the request with a ready ad and then raises the event
            // on it. Such rows therefore log the loaded line as well, which does not disturb the
            // count because Count matches whole messages.
            switch (ev)
            {
                case "loaded": f.Primary.Answer(kind); break;
                case "load-error": f.Primary.Answer(kind, error: "M"); break;
                case "no-ad": f.Primary.Answer(kind, noAd: true); break;
                default: f.Primary.Answer(kind)!.Raise(ev, "M", new AdValue("USD", -42)); break;
            }
        });
        Assert.Equal(1, f.Count(line));
        f.Host.Step();
        Assert.Equal(2, f.Count(line));
        Assert.Equal(1, f.Primary.LoadsOf(kind)); // nothing but a close asks again
    }

    [Fact]
    public void With_nothing_loaded_the_ad_button_does_nothing_and_the_video_chain_says_not_ready_once()
    {
        using var f = new AdsFixture();
        int lines = f.Messages().Count;
        // The ad button stays silent when nothing is ready, so the log length is unchanged even
        // after a step. The video chain below does write a line, and that line gets no second
        // copy.
        f.Sdk.adsCall();
        f.Host.Step();
        Assert.Equal(lines, f.Messages().Count);
        Assert.Empty(f.Fallback.Shows);

        f.Sdk.ShowVideoAds();
        f.Host.Step();
        Assert.Equal(1, f.Count("Reward based video ad is not ready yet"));
        Assert.False(f.Sdk.isVideoAdsAvailable());
        Assert.False(f.Sdk.isInterstitalAvailable());
    }

    [Fact]
    public void Asking_to_continue_with_nothing_ready_keeps_the_number_and_says_not_ready()
    {
        using var f = new AdsFixture();
        f.Sdk.ShowQuorvelVideoAdsToContinue(3);
        // The number is stored even though no ad could be shown, so Video alone does not tell that
        // a show took place.
        Assert.Equal(3, f.Sdk.Video);
        Assert.Equal(1, f.Count("Reward based video ad is not ready yet"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_only_the_rewarded_ad_ready_the_ad_button_shows_nothing_and_the_video_chain_shows_it(bool toContinue)
    {
        using var f = new AdsFixture();
        var rewarded = f.Primary.Answer(FullScreenKind.Rewarded)!;
        // The rewarded ad is ready, yet the ad button passes it by, and isVideoAdsAvailable still
        // reports it afterwards.
        f.Sdk.adsCall();
        Assert.Equal(0, rewarded.Shows);
        Assert.True(f.Sdk.isVideoAdsAvailable());

        if (toContinue) f.Sdk.ShowQuorvelVideoAdsToContinue(7);
        else f.Sdk.ShowVideoAds();
        Assert.Equal(1, rewarded.Shows);
        // Only the continue call stores a number; after plain ShowVideoAds, Video is still 0.
        Assert.Equal(toContinue ? 7 : 0, f.Sdk.Video);

        // Shown, and no new one yet: a control's show is ignored without a word.
        f.Host.Step();
        // The count is taken after a step, so copies still waiting from the earlier callbacks
        // cannot be mistaken for output of ShowRewardedAd.
        int lines = f.Messages().Count;
        f.Sdk.ShowRewardedAd();
        f.Host.Step();
        Assert.Equal(1, rewarded.Shows);
        Assert.Equal(lines, f.Messages().Count);
    }

    [Fact]
    public void The_interstitial_goes_first_then_the_fallback_video_until_the_next_interstitial_has_loaded()
    {
        using var f = new AdsFixture();
        var (interstitial, _, rewardedInterstitial) = f.AllReady();
        f.FallbackLoaded();
        Assert.True(f.Sdk.isInterstitalAvailable());

        f.Sdk.adsCall();
        Assert.Equal(1, interstitial.Shows);
        Assert.Empty(f.Fallback.Shows);

        // The interstitial has been used and its successor has not loaded, so this call moves on
        // to the fallback. The rewarded interstitial is ready too, but it comes later in the order
        // and stays at 0 shows.
        f.Sdk.adsCall();
        Assert.Equal([("Rewarded_Android", (IFallbackShowListener)f.Sdk)], f.Fallback.Shows);
        Assert.Equal(0, rewardedInterstitial.Shows);
    }

    [Fact]
    public void A_closed_interstitial_asks_for_the_next_one_which_a_later_call_shows_once_loaded()
    {
        using var f = new AdsFixture();
        var first = f.Primary.Answer(FullScreenKind.Interstitial)!;
        f.Sdk.adsCall();
        AdsFixture.OnWorker(() => first.Raise("closed"));
        f.Host.Step();
        var lines = f.Messages();
        int closed = lines.IndexOf("Interstitial ad closed.");
        // IndexOf finds the first copy of the close line, and the request must follow it with
        // nothing in between.
        Assert.Equal("Requesting Interstitial ad.", lines[closed + 1]);
        Assert.True(first.Destroyed);
        // One load from the manager's start and one from the close make 2.
        Assert.Equal(2, f.Primary.LoadsOf(FullScreenKind.Interstitial));

        f.Sdk.adsCall(); // nothing loaded yet, nothing else ready
        var second = f.Primary.Answer(FullScreenKind.Interstitial)!;
        f.Sdk.adsCall();
        // The call made between the close and the second answer must not show the closed ad again,
        // so the first stays at 1 and the second reaches 1.
        Assert.Equal((1, 1), (first.Shows, second.Shows));
    }

    /// <summary>
    /// The first row has both ads ready and expects the fallback, which fixes its place ahead of
    /// the rewarded interstitial. The last row has neither and expects silence.
    /// </summary>
    [Theory]
    [InlineData(true, true, "fallback")]
    [InlineData(false, true, "rewarded interstitial")]
    [InlineData(true, false, "fallback")]
    [InlineData(false, false, "nothing")]
    public void When_the_first_interstitial_fails_to_load_the_ad_button_goes_on_to_the_fallback_or_the_rewarded_interstitial(bool fallbackReady, bool rewardedInterstitialReady, string shown)
    {
        using var f = new AdsFixture();
        f.Primary.Answer(FullScreenKind.Interstitial, error: "No fill");
        var ri = rewardedInterstitialReady ? f.Primary.Answer(FullScreenKind.RewardedInterstitial) : null;
        if (fallbackReady) f.FallbackLoaded();

        // Repeating the call separates the two ads. Asking for a fallback show does not clear its
        // loaded flag, so three calls give 3 shows, while the rewarded interstitial can be used
        // once and stays at 1.
        for (int call = 0; call < 3; call++) f.Sdk.adsCall();
        f.Host.Step();

        Assert.Equal(1, f.Primary.LoadsOf(FullScreenKind.Interstitial)); // dead for the rest of the run
        Assert.Equal(shown == "fallback" ? 3 : 0, f.Fallback.Shows.Count);
        Assert.Equal(shown == "rewarded interstitial" ? 1 : 0, ri?.Shows ?? 0);
        Assert.DoesNotContain("Interstitial ad is not ready yet.", f.Messages());
    }

    /// <summary>
    /// The amounts cover both forms of output: 10.0 is written as 10 without a fraction, and 2.5
    /// keeps its decimal point.
    /// </summary>
    [Theory]
    [InlineData(FullScreenKind.Rewarded, 10.0, "Rewarded ad granted a reward: 10")]
    [InlineData(FullScreenKind.RewardedInterstitial, 2.5, "Rewarded interstitial granded a reward: 2.5")]
    public void A_reward_writes_its_amount_in_plain_decimals_twice_and_changes_nothing_else(FullScreenKind kind, double amount, string line)
    {
        using var f = new AdsFixture();
        var ad = f.Primary.Answer(kind)!;
        // Each kind is shown by a route that reaches it: the video chain for the rewarded ad, the
        // ad button for the rewarded interstitial.
        if (kind == FullScreenKind.Rewarded) f.Sdk.ShowVideoAds();
        else f.Sdk.adsCall();
        AdsFixture.OnWorker(() => ad.RewardHandler!(new Reward("coins", amount)));
        f.Host.Step();
        Assert.Equal(2, f.Count(line));
        // A reward is not a close, so the load count stays at the 1 made by the start.
        Assert.Equal(1, f.Primary.LoadsOf(kind));
    }

    /// <summary>
    /// Both the placement id and the state have to match. The fourth row differs from the first
    /// only in letter case and must not complete, so the id is compared case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("Rewarded_Android", FallbackShowCompletionState.COMPLETED, true)]
    [InlineData("Rewarded_Android", FallbackShowCompletionState.SKIPPED, false)]
    [InlineData("Rewarded_Android", FallbackShowCompletionState.UNKNOWN, false)]
    [InlineData("rewarded_android", FallbackShowCompletionState.COMPLETED, false)]
    [InlineData("Interstitial_Android", FallbackShowCompletionState.COMPLETED, false)]
    public void Only_a_completed_show_of_the_fallback_placement_clears_it_and_loads_it_again(string placementId, FallbackShowCompletionState state, bool completes)
    {
        using var f = new AdsFixture();
        f.FallbackLoaded();
        f.Sdk.adsCall();
        f.Sdk.OnZephraAdsShowComplete(placementId, state);

        Assert.Equal(!completes, f.Sdk.ZephraRewardedLoaded);
        // A completed show adds a reload to the load made at the start, giving 2.
        Assert.Equal(completes ? 2 : 1, f.Fallback.Loads.Count);
        Assert.Equal(completes ? 1 : 0, f.Count("Zephra Ads Rewarded Ad Completed"));

        // Still loaded after a skip: the next call asks for the same placement again.
        f.Sdk.adsCall();
        // After a completed show the flag is cleared and the reload is unanswered, so the second
        // call shows nothing and the count stays at 1.
        Assert.Equal(completes ? 1 : 2, f.Fallback.Shows.Count);
    }

    [Fact]
    public void The_fallback_placement_counts_as_loaded_only_for_its_own_id()
    {
        using var f = new AdsFixture();
        // The answer arrives through the listener of the real request but names another placement,
        // so it must not set the flag.
        f.Fallback.Loads[0].Listener.OnZephraAdsAdLoaded("Other_Placement");
        Assert.False(f.Sdk.ZephraRewardedLoaded);
        // Neither a load failure nor a show failure may make the video count as available, even
        // when it carries the right placement id.
        f.Sdk.OnZephraAdsFailedToLoad("Rewarded_Android", FallbackLoadError.NO_FILL, "none");
        f.Sdk.OnZephraAdsShowFailure("Rewarded_Android", FallbackShowError.NOT_READY, "none");
        Assert.False(f.Sdk.isVideoAdsAvailable());
        f.FallbackLoaded();
        Assert.True(f.Sdk.isVideoAdsAvailable());
    }

    [Fact]
    public void Before_the_managers_first_frame_the_ad_buttons_find_no_manager_and_call_nothing()
    {
        using var f = new AdsFixture(start: false);
        var ready = new ScriptedAd();
        // Putting an ad in the field directly gives the manager something it could show, so 0
        // shows proves that the empty instance slot stopped the call.
        f.Sdk.interstitialAd = ready; // even with an ad in hand
        f.Sdk.adsCall();
        Assert.Null(QuorvelSdk.instance);
        Assert.Equal(0, ready.Shows);

        // The first frame starts the manager, whose request for an interstitial destroys the one held.
        f.Host.Step();
        var loaded = f.Primary.Answer(FullScreenKind.Interstitial)!;
        f.Sdk.adsCall();
        // The injected ad was never shown and is now destroyed, while the ad from the first
        // frame's request is shown once.
        Assert.Equal((0, true, 1), (ready.Shows, ready.Destroyed, loaded.Shows));
    }
}
