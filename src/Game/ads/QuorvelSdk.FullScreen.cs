/*
 * Loads, reloads and shows the full-screen ads, with a second network's video as a stand-by. Each
 * request method loads one kind, stores the ad that arrives and attaches handlers to it; when that
 * ad closes, its handler calls the same request method again, which keeps the cycle going. The
 * primary network's callbacks may run on its own thread, so they only swap whole references and
 * log. The stand-by video is tracked by isZephraRewardedLoaded, which the listener methods at the
 * end raise and lower. Game code enters through adsCall and ShowVideoAds, which try their sources
 * in a fixed order and show at most one.
 */
using System.Globalization;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The full-screen side of the ad manager: one ad of each kind kept loaded, the fallback video, and the show chains.</summary>
public sealed partial class QuorvelSdk
{
    // ---------------------------------------------------------------------------------------------
    // Requests and loads
    // ---------------------------------------------------------------------------------------------

    public void RequestAndLoadInterstitialAd()
    {
        var lines = AdStatusLines.Interstitial;
        PrintStatus(lines.Request);
        // The interstitial is destroyed at once; it stays held, and can't be shown, until a new one has loaded.
        interstitialAd?.Destroy();
        _primary.LoadInterstitial(interstitialAdUnitId, AdRequest.Default(), (ad, error) =>
        {
            // A failed load leaves the field as it was and attaches nothing.
            if (!Loaded(ad, error, lines)) return;
            interstitialAd = ad;
            // The method hands itself over as the reload action, so closing this ad requests the
            // next interstitial.
            Attach(ad!, lines, RequestAndLoadInterstitialAd);
        });
    }

    public void RequestAndLoadRewardedAd()
    {
        var lines = AdStatusLines.Rewarded;
        PrintStatus(lines.Request);
        _primary.LoadRewarded(rewardedAdUnitId, AdRequest.Default(), (ad, error) =>
        {
            if (!Loaded(ad, error, lines)) return;
            rewardedAd = ad;
            Attach(ad!, lines, RequestAndLoadRewardedAd);
        });
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        var lines = AdStatusLines.RewardedInterstitial;
        PrintStatus(lines.Request);
        _primary.LoadRewardedInterstitial(rewardedInterstitialAdUnitId, AdRequest.Default(), (ad, error) =>
        {
            if (!Loaded(ad, error, lines)) return;
            // adsCall shows this kind only as its last choice.
            rewardedInterstitialAd = ad;
            Attach(ad!, lines, RequestAndLoadRewardedInterstitialAd);
        });
    }

    /// <summary>The load's line; true when an ad came and should be held.</summary>
    private bool Loaded(IFullScreenAd? ad, LoadAdError? error, AdStatusLines lines)
    {
        // The error is tested first, so a load that reports an error and no ad logs one outcome,
        // the one with the message. An ad that came with an error is not held.
        if (error is not null)
        {
            PrintStatus(lines.LoadError + error.GetMessage());
            return false;
        }
        if (ad is null)
        {
            PrintStatus(lines.NoAd);
            return false;
        }
        PrintStatus(lines.Loaded);
        return true;
    }

    /// <summary>
    /// Handlers belong to a single ad object, so each newly loaded ad has to pass through here; one
    /// that didn't would log nothing and request no successor on closing.
    /// </summary>
    private void Attach(IFullScreenAd ad, AdStatusLines lines, Action request)
    {
        ad.FullScreenContentOpened += () => PrintStatus(lines.Opening);
        ad.FullScreenContentClosed += () =>
        {
            PrintStatus(lines.Closed);
            request();
        };
        ad.ImpressionRecorded += () => PrintStatus(lines.Impression);
        ad.Clicked += () => PrintStatus(lines.Click);
        ad.FullScreenContentFailed += error => PrintStatus(lines.ShowError + error.GetMessage());
        ad.Paid += value => PrintStatus(PaidLine(lines.PaidSentence, value));
    }

    // ---------------------------------------------------------------------------------------------
    // Shows
    // ---------------------------------------------------------------------------------------------

    public void ShowInterstitialAd()
    {
        // The field is read once, because the network's thread may replace it between the check
        // and the call. The local keeps CanShowAd and Show on the same ad.
        var ad = interstitialAd;
        if (ad is not null && ad.CanShowAd()) ad.Show();
        else PrintStatus(AdStatusLines.Interstitial.NotReady!);
    }

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    public void ShowRewardedAd()
    {
        // Only a missing ad gives the NotReady line here; ShowVideoAds asks CanShowAd before it
        // calls.
        var ad = rewardedAd;
        if (ad is null) PrintStatus(AdStatusLines.Rewarded.NotReady!);
        else ad.Show(reward => PrintStatus(AdStatusLines.Rewarded.Reward + Amount(reward)));
    }

    /// <summary>
    /// With no ad held this does nothing and logs nothing, as its set of lines has no NotReady
    /// text.
    /// </summary>
    public void ShowRewardedInterstitialAd() =>
        rewardedInterstitialAd?.Show(reward => PrintStatus(AdStatusLines.RewardedInterstitial.Reward + Amount(reward)));

    public void ShowZephraRewardedAd() => _fallback.Show(zephraRewardedId, this);

    // A whole amount has no decimal point: 10, 2.5.
    private static string Amount(Reward reward) => reward.Amount.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------------------------------------
    // The chains the game calls
    // ---------------------------------------------------------------------------------------------

    /// <summary>Shows the first ready of: the interstitial, the fallback video, the rewarded interstitial.</summary>
    public void adsCall()
    {
        if (!instance.IsLive()) return;
        if (isInterstitalAvailable())
        {
            ShowInterstitialAd();
            return;
        }
        if (isZephraRewardedLoaded)
        {
            _fallback.Show(zephraRewardedId, this);
            return;
        }
        // If this last choice isn't ready either, the call ends without an ad or a log line.
        if (rewardedInterstitialAd is { } ad && ad.CanShowAd()) ShowRewardedInterstitialAd();
    }

    public void ShowVideoAds()
    {
        if (rewardedAd is { } ad && ad.CanShowAd())
        {
            ShowRewardedAd();
            return;
        }
        if (isZephraRewardedLoaded)
        {
            _fallback.Show(zephraRewardedId, this);
            return;
        }
        // Goes straight to the log, so it appears once, whereas PrintStatus writes a line twice.
        _log.Info("Reward based video ad is not ready yet");
    }

    public void ShowQuorvelVideoAdsToContinue(int a)
    {
        // Stored before the show and kept even when no ad is ready; Video exposes it.
        video = a;
        ShowVideoAds();
    }

    /// <summary>
    /// Tests the same two sources as ShowVideoAds, so change both together. A ready rewarded
    /// interstitial doesn't count, since ShowVideoAds never shows one.
    /// </summary>
    public bool isVideoAdsAvailable() => (rewardedAd is { } ad && ad.CanShowAd()) || isZephraRewardedLoaded;

    public bool isInterstitalAvailable() => interstitialAd is { } ad && ad.CanShowAd();

    // ---------------------------------------------------------------------------------------------
    // The fallback network's listeners (main thread)
    // ---------------------------------------------------------------------------------------------

    public void OnZephraAdsAdLoaded(string placementId)
    {
        // The match is exact and case-sensitive; loads for other placements leave the flag alone.
        if (string.Equals(placementId, zephraRewardedId, StringComparison.Ordinal)) isZephraRewardedLoaded = true;
    }

    public void OnZephraAdsFailedToLoad(string placementId, FallbackLoadError error, string message) { }

    public void OnZephraAdsShowFailure(string placementId, FallbackShowError error, string message) { }

    public void OnZephraAdsShowStart(string placementId) { }

    public void OnZephraAdsShowClick(string placementId) { }

    public void OnZephraAdsShowComplete(string placementId, FallbackShowCompletionState showCompletionState)
    {
        // Only our placement, watched to the end, gets past this line.
        if (!string.Equals(placementId, zephraRewardedId, StringComparison.Ordinal) || showCompletionState != FallbackShowCompletionState.COMPLETED) return;
        _log.Info("Zephra Ads Rewarded Ad Completed");
        // Lowered before the new load is requested, so that a loaded report arriving during Load
        // isn't overwritten.
        isZephraRewardedLoaded = false;
        _fallback.Load(zephraRewardedId, this);
    }
}
