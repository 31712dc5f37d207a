/*
 * Runs a banner's life on the network's worker: LoadAd waits out the latency, then either reports
 * a failure or takes a card, reports the load and an impression, and starts a refresh chain that
 * re-queues itself. Callers on other threads only flip flags or queue work, and the screen side
 * reads Visible and Card to know what to draw.
 */
namespace HerdRun.Platform;

/// <summary>A Quorvel banner: loads one house card, shows it at its edge, and moves on to the next card now and then.</summary>
internal sealed class QuorvelBanner(QuorvelNetwork network, string adUnitId, AdSize size, AdPosition position) : IBannerView, IShownBanner
{
    public const long PaidValue = 750;

    /// <summary>
    /// These fields are volatile because worker callbacks and callers on other threads share them
    /// without a lock.
    /// </summary>
    private volatile bool _loaded;
    private volatile bool _hidden;
    private volatile bool _destroyed;
    private volatile HouseAd _card = HouseAds.Cards[0];

    public event Action? Loaded;
    public event Action<LoadAdError>? FailedToLoad;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdValue>? Paid;

    /// <summary>
    /// Hidden is kept apart from loaded, so a Hide during the load still holds when the load
    /// finishes, until Show is called.
    /// </summary>
    public bool Visible => _loaded && !_hidden && !_destroyed;
    public bool Destroyed => _destroyed;
    public HouseAd Card => _card;
    public AdSize Size => size;
    public AdPosition Position => position;

    public void LoadAd(AdRequest request)
    {
        network.Worker.After(network.Settings.LoadSeconds, () =>
        {
            // A banner destroyed during the latency reports neither success nor failure.
            if (_destroyed) return;
            if (network.LoadFailure(adUnitId, network.Settings.FillBanner) is { } error)
            {
                FailedToLoad?.Invoke(error);
                return;
            }
            _card = HouseAds.Next();
            _loaded = true;
            Loaded?.Invoke();
            Impression();
            ScheduleRefresh();
        });
    }

    public void Destroy() => _destroyed = true;

    public void Show()
    {
        if (!_destroyed) _hidden = false;
    }

    public void Hide()
    {
        if (!_destroyed) _hidden = true;
    }

    /// <summary>A tap opens the card's page full-screen until the player closes it.</summary>
    public void Click()
    {
        if (!Visible) return;
        // The click is reported even when the page below can't open because the screen is taken;
        // only the opened event depends on TryOpen.
        network.Worker.After(0, () => Clicked?.Invoke());
        var page = new AdView(QuorvelNetwork.Name, "Sponsored", _card, 0, 0, null, null,
            (_, _) => network.Worker.After(0, () => FullScreenContentClosed?.Invoke()));
        if (network.Screen.TryOpen(page)) network.Worker.After(0, () => FullScreenContentOpened?.Invoke());
    }

    private void Impression()
    {
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new AdValue(network.Settings.Currency, PaidValue));
    }

    private void ScheduleRefresh()
    {
        float every = network.Settings.BannerRefreshSeconds;
        // Zero or less ends the chain. The interval is read anew each round, so a changed setting
        // applies from the next one.
        if (every <= 0) return;
        network.Worker.After(every, () =>
        {
            if (_destroyed) return;
            // A hidden banner keeps its card and earns no impression, but the chain goes on, so
            // refreshing resumes by itself once it is shown again.
            if (Visible)
            {
                _card = HouseAds.Next();
                Impression();
            }
            ScheduleRefresh();
        });
    }
}
