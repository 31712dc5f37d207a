using System.Globalization;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The ad manager: starts both ad networks, keeps a banner at the bottom and one ad of each full-screen kind loaded,
/// logs every step and event, and shows the first ready full-screen ad when an ad button asks. Lives for the whole run.
/// </summary>
public sealed partial class QuorvelSdk : Behaviour, IFallbackInitializationListener, IFallbackLoadListener, IFallbackShowListener
{
    private string zephraRewardedId = "Rewarded_Android";
    private bool isZephraRewardedLoaded;
    [Slot] public static QuorvelSdk? instance;
    public IBannerView? bannerView;
    // The primary network replaces these from its own thread while the main thread picks an ad: whole references only.
    public volatile IInterstitialAd? interstitialAd;
    public volatile IRewardedAd? rewardedAd;
    public volatile IRewardedInterstitialAd? rewardedInterstitialAd;
    private int video;
    public bool isVideoOver;

    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
    public string rewardedInterstitialAdUnitId = "";
    public string zephraGameId = "";

    // Taken on creation, so callbacks from the network's thread never go through the scene.
    private GameLog _log = null!;
    private MainThreadExecutor _mainThread = null!;
    private IPrimaryAdSdk _primary = null!;
    private IFallbackAdSdk _fallback = null!;

    internal int Video => video;
    internal bool ZephraRewardedLoaded => isZephraRewardedLoaded;

    protected override void OnCreated()
    {
        _log = Log;
        _mainThread = Engine.MainThread;
        _primary = Engine.Ads.Primary;
        _fallback = Engine.Ads.Fallback;
        _log.Info("===== QuorvelSdk Awake");
        Engine.KeepAcrossScenes(Object);
    }

    protected override void OnFirstFrame()
    {
        _log.Info("===== QuorvelSdk Start");
        instance = this;
        _primary.Initialize(HandleInitCompleteAction);
        RequestBannerAd();
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
        RequestAndLoadRewardedInterstitialAd();
        if (!_fallback.IsInitialized() && _fallback.IsSupported())
            _fallback.Initialize(zephraGameId, false, this);
        _fallback.Load(zephraRewardedId, this);
    }

    private void HandleInitCompleteAction(InitializationStatus initstatus)
    {
        _log.Info("Initialization complete.");
        _mainThread.Enqueue(() => _log.Info("Initialization complete."));
    }

    public void OnInitializationComplete() => _log.Info("Zephra Ads initialization complete.");

    public void OnInitializationFailed(FallbackInitializationError error, string message) =>
        _log.Info("Zephra Ads Initialization Failed: " + error + " - " + message);

    // ---------------------------------------------------------------------------------------------
    // Banner
    // ---------------------------------------------------------------------------------------------

    public void RequestBannerAd()
    {
        PrintStatus("Requesting Banner ad.");
        bannerView?.Destroy();
        var banner = _primary.CreateBanner(bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        banner.Loaded += () => PrintStatus("Banner ad loaded.");
        banner.FailedToLoad += error => PrintStatus("Banner ad failed to load with error: " + error.GetMessage());
        banner.ImpressionRecorded += () => PrintStatus("Banner ad recorded an impression.");
        banner.Clicked += () => PrintStatus("Banner ad recorded a click.");
        banner.FullScreenContentOpened += () => PrintStatus("Banner ad opening.");
        banner.FullScreenContentClosed += () => PrintStatus("Banner ad closed.");
        banner.Paid += value => PrintStatus(PaidLine("Banner ad received a paid event.", value));
        banner.LoadAd(AdRequest.Default());
    }

    public void DestroyBannerAd() => bannerView?.Destroy();

    public void HideBannerAds() => bannerView?.Hide();

    public void ShowBannerAds() => bannerView?.Show();

    // ---------------------------------------------------------------------------------------------
    // Status lines
    // ---------------------------------------------------------------------------------------------

    /// <summary>Writes the line now, from whatever thread calls, and once more from the main thread at its next frame.</summary>
    private void PrintStatus(string message)
    {
        _log.Info(message);
        _mainThread.Enqueue(() => _log.Info(message));
    }

    // The line has always ended at the value, with no closing parenthesis; readers of the log expect it so.
    private static string PaidLine(string sentence, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", sentence, value.CurrencyCode, value.Value);
}
