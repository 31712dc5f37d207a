namespace HerdRun.Platform;

/// <summary>
/// Quorvel, our own primary ad network: house ads served after a latency, filled or failed as its settings say.
/// Every callback and event comes from the network's own thread, never from the caller's.
/// </summary>
public sealed class QuorvelNetwork(AdSettings settings, AdWorker worker, AdScreen screen) : IPrimaryAdSdk
{
    public const string Name = "Quorvel";

    internal AdSettings Settings { get; } = settings;
    internal AdWorker Worker { get; } = worker;
    internal AdScreen Screen { get; } = screen;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var status = new InitializationStatus(new Dictionary<string, bool> { ["house ads"] = true });
        Worker.After(Settings.LoadSeconds, () => onComplete(status));
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new QuorvelBanner(this, adUnitId ?? "", size, position);
        Screen.Add(banner);
        return banner;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
        Load(adUnitId, Settings.FillInterstitial, () => new QuorvelInterstitial(this), onLoaded);

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded) =>
        Load(adUnitId, Settings.FillRewarded, () => new QuorvelRewarded(this), onLoaded);

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded) =>
        Load(adUnitId, Settings.FillRewardedInterstitial, () => new QuorvelRewardedInterstitial(this), onLoaded);

    private void Load<T>(string adUnitId, bool fills, Func<T> create, Action<T?, LoadAdError?> onLoaded) where T : class
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        Worker.After(Settings.LoadSeconds, () =>
        {
            if (LoadFailure(adUnitId, fills) is { } error) onLoaded(null, error);
            else onLoaded(create(), null);
        });
    }

    /// <summary>Why a load of the ad unit fails now; null when it fills.</summary>
    internal LoadAdError? LoadFailure(string? adUnitId, bool fills)
    {
        if (string.IsNullOrEmpty(adUnitId)) return new LoadAdError(1, "Invalid request: the ad unit id is empty.");
        if (Settings.LoadError is { } message) return new LoadAdError(2, message);
        if (!fills) return new LoadAdError(3, Settings.NoFillMessage);
        return null;
    }
}
