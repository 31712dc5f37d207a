/*
 * Plays two ad networks for tests by recording requests and leaving the replies to the test. A
 * load on the primary network stores its callback, which Answer later invokes on the test's own
 * thread with an ad, an error or neither. The ad or banner handed over then reports its life
 * through Raise, which fires the events that the code under test subscribed to. The fallback
 * network keeps the listeners it is given, and the test calls them directly. The primary's lists
 * are filled under a lock, the fallback's without one.
 */
using HerdRun.Platform;

namespace HerdRun.Tests.Game.Ads;

/// <summary>A primary ad network that answers only when a test says so, from whichever thread the test picks.</summary>
internal sealed class ScriptedPrimary : IPrimaryAdSdk
{
    /// <summary>
    /// Guards the appends to the three lists and the searches in LoadsOf and Answer, because
    /// requests may arrive on a different thread from the test's.
    /// </summary>
    private readonly object _gate = new();
    public readonly List<Action<InitializationStatus>> Initializations = new();
    public readonly List<ScriptedBanner> Banners = new();
    /// <summary>
    /// One list serves the three full-screen kinds, because ScriptedAd implements all three ad
    /// interfaces. Entries stay after they are answered, so the list is the history of requests in
    /// order.
    /// </summary>
    public readonly List<(FullScreenKind Kind, string AdUnitId, Action<ScriptedAd?, LoadAdError?> Answer)> Loads = new();

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        lock (_gate) Initializations.Add(onComplete);
    }

    /// <summary>
    /// The banner is recorded before it is returned, so a test can find it in Banners and raise
    /// events on the same instance that the caller holds.
    /// </summary>
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new ScriptedBanner(adUnitId, size, position);
        lock (_gate) Banners.Add(banner);
        return banner;
    }

    /// <summary>
    /// The lambda adapts the typed callback to one that takes a ScriptedAd, so it fits the shared
    /// list. The request itself is not recorded.
    /// </summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
        Add(FullScreenKind.Interstitial, adUnitId, (ad, e) => onLoaded(ad, e));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded) =>
        Add(FullScreenKind.Rewarded, adUnitId, (ad, e) => onLoaded(ad, e));

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded) =>
        Add(FullScreenKind.RewardedInterstitial, adUnitId, (ad, e) => onLoaded(ad, e));

    private void Add(FullScreenKind kind, string id, Action<ScriptedAd?, LoadAdError?> answer)
    {
        lock (_gate) Loads.Add((kind, id, answer));
    }

    /// <summary>
    /// Counts requests, answered or not. After two rewarded loads and one answer it still returns
    /// 2.
    /// </summary>
    public int LoadsOf(FullScreenKind kind)
    {
        lock (_gate) return Loads.Count(l => l.Kind == kind);
    }

    /// <summary>Answers the latest load of the kind with a fresh ad (or an error), and returns the ad.</summary>
    public ScriptedAd? Answer(FullScreenKind kind, string? error = null, bool noAd = false)
    {
        // The callback is copied out under the lock and run after its release, so whatever it sets
        // off on another thread can request a new load without waiting for this call.
        Action<ScriptedAd?, LoadAdError?> answer;
        // Last throws if no load of the kind was requested. With loads rewarded, interstitial,
        // rewarded, answering the rewarded kind picks the third; calling again without a new load
        // answers that same one a second time.
        lock (_gate) answer = Loads.Last(l => l.Kind == kind).Answer;
        // An error takes precedence over noAd when both are given.
        if (error is not null) { answer(null, new LoadAdError(3, error)); return null; }
        // Covers a network that calls back with neither an ad nor an error, which the callback's
        // nullable parameters permit.
        if (noAd) { answer(null, null); return null; }
        var ad = new ScriptedAd();
        answer(ad, null);
        return ad;
    }
}

/// <summary>
/// Counts the calls made on a banner without acting on them: LoadAd raises no event by itself, so a
/// test must follow it with Raise("loaded") or Raise("failed").
/// </summary>
internal sealed class ScriptedBanner(string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public int LoadCalls, ShowCalls, HideCalls, DestroyCalls;

    public event Action? Loaded;
    public event Action<LoadAdError>? FailedToLoad;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdValue>? Paid;

    public void LoadAd(AdRequest request) => LoadCalls++;
    public void Destroy() => DestroyCalls++;
    public void Show() => ShowCalls++;
    public void Hide() => HideCalls++;

    /// <summary>
    /// Fires one event synchronously on the caller's thread. The "!" does not check anything at run
    /// time, so raising an event with no subscriber throws a NullReferenceException and the test
    /// fails there.
    /// </summary>
    public void Raise(string banner, string? message = null, AdValue value = default)
    {
        switch (banner)
        {
            case "loaded": Loaded!(); break;
            case "failed": FailedToLoad!(new LoadAdError(3, message!)); break;
            case "impression": ImpressionRecorded!(); break;
            case "click": Clicked!(); break;
            case "opened": FullScreenContentOpened!(); break;
            case "closed": FullScreenContentClosed!(); break;
            case "paid": Paid!(value); break;
            // A mistyped event name fails the test at once instead of passing as an event that had
            // no effect.
            default: throw new ArgumentException(banner);
        }
    }
}

/// <summary>A full-screen ad of any kind, shown once at most, whose events a test raises.</summary>
internal sealed class ScriptedAd : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd
{
    /// <summary>
    /// Both Show overloads check CanShowAd first, so they take this from 0 to 1 and no further.
    /// </summary>
    public int Shows;
    public bool Destroyed;
    /// <summary>
    /// Null until the rewarded Show is accepted. The test invokes it to grant the reward, so it
    /// controls whether the reward comes before or after "closed", or not at all.
    /// </summary>
    public Action<Reward>? RewardHandler;

    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdError>? FullScreenContentFailed;
    public event Action<AdValue>? Paid;

    /// <summary>
    /// An ad is spent by its first showing or by Destroy, whichever comes first.
    /// </summary>
    public bool CanShowAd() => Shows == 0 && !Destroyed;
    public void Destroy() => Destroyed = true;

    /// <summary>
    /// A refused call is silent: no count and no failure event. A test that wants a failed showing
    /// raises "show-failed" itself.
    /// </summary>
    public void Show()
    {
        if (CanShowAd()) Shows++;
    }

    public void Show(Action<Reward> onReward)
    {
        // Returning before the assignment keeps the first handler in place when a spent ad is
        // shown again.
        if (!CanShowAd()) return;
        Shows++;
        RewardHandler = onReward;
    }

    /// <summary>
    /// Events are independent of Shows and Destroyed, so a test can raise them in odd orders, such
    /// as "closed" on an ad that was not shown. An event without a subscriber throws.
    /// </summary>
    public void Raise(string ev, string? message = null, AdValue value = default)
    {
        switch (ev)
        {
            case "opened": FullScreenContentOpened!(); break;
            case "closed": FullScreenContentClosed!(); break;
            case "impression": ImpressionRecorded!(); break;
            case "click": Clicked!(); break;
            case "show-failed": FullScreenContentFailed!(new AdError(4, message!)); break;
            case "paid": Paid!(value); break;
            default: throw new ArgumentException(ev);
        }
    }
}

/// <summary>A fallback network that records what it was asked; tests call the listeners themselves.</summary>
internal sealed class ScriptedFallback : IFallbackAdSdk
{
    public bool Supported = true;
    /// <summary>
    /// Initialize does not set this. The test sets it, usually along with calling the recorded
    /// listener, so the two signals can also be made to disagree.
    /// </summary>
    public bool Initialized;
    public readonly List<(string GameId, bool TestMode, IFallbackInitializationListener Listener)> Initializations = new();
    public readonly List<(string PlacementId, IFallbackLoadListener Listener)> Loads = new();
    public readonly List<(string PlacementId, IFallbackShowListener Listener)> Shows = new();

    public bool IsSupported() => Supported;
    public bool IsInitialized() => Initialized;
    public void Initialize(string gameId, bool testMode, IFallbackInitializationListener listener) => Initializations.Add((gameId, testMode, listener));
    public void Load(string placementId, IFallbackLoadListener listener) => Loads.Add((placementId, listener));
    public void Show(string placementId, IFallbackShowListener listener) => Shows.Add((placementId, listener));
}
