namespace HerdRun.Platform;

/// <summary>
/// The primary ad network: a banner and three kinds of full-screen ad. Its callbacks and events may arrive on a
/// thread of its own; a caller that needs the main thread hands work to <see cref="MainThreadExecutor"/>.
/// </summary>
public interface IPrimaryAdSdk
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it has.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads a full-screen ad; the callback gets the ad, or none and (usually) an error.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded);
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded);
    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded);
}

/// <summary>A banner. Once loaded it shows by itself; after <see cref="Destroy"/>, show and hide do nothing.</summary>
public interface IBannerView
{
    event Action? Loaded;
    event Action<LoadAdError>? FailedToLoad;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;
    event Action<AdValue>? Paid;

    void LoadAd(AdRequest request);
    void Destroy();
    void Show();
    void Hide();
}

/// <summary>A loaded full-screen ad. It shows at most once: it can be shown from its load until it is shown or destroyed.</summary>
public interface IFullScreenAd
{
    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action<AdError>? FullScreenContentFailed;
    event Action<AdValue>? Paid;

    bool CanShowAd();
    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    /// <summary>Does nothing unless the ad can be shown.</summary>
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Does nothing unless the ad can be shown; <paramref name="onReward"/> runs if it is watched through.</summary>
    void Show(Action<Reward> onReward);
}

public interface IRewardedInterstitialAd : IFullScreenAd
{
    void Show(Action<Reward> onReward);
}
