/*
 * Implements the full-screen ads that QuorvelNetwork hands out once a load fills. The three sealed
 * classes supply a label, a paid value and a reward, and pass their Show to the shared ShowWith,
 * which opens an AdView on the network's screen. Events and rewards are queued on the network's
 * worker, so handlers run on that thread and not inside Show.
 */
namespace HerdRun.Platform;

/// <summary>
/// A loaded Quorvel full-screen ad. It can be shown once; the show puts its card on the screen, reports the opening,
/// the impression and what it earned, grants its reward once watched through, and reports the close.
/// </summary>
internal abstract class QuorvelAd : IFullScreenAd
{
    /// <summary>
    /// The state only moves from Ready to Used, by a show or by Destroy, and nothing sets it back.
    /// </summary>
    private const int Ready = 0, Used = 1;
    private readonly QuorvelNetwork _network;
    private readonly HouseAd _card = HouseAds.Next();
    private int _state = Ready;

    protected QuorvelAd(QuorvelNetwork network) => _network = network;

    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdError>? FullScreenContentFailed;
    public event Action<AdValue>? Paid;

    protected abstract string Label { get; }
    protected abstract long PaidValue { get; }

    public bool CanShowAd() => Volatile.Read(ref _state) == Ready;

    /// <summary>
    /// Only blocks a later show; a view that is already open stays open and keeps reporting its
    /// events.
    /// </summary>
    public void Destroy() => Interlocked.Exchange(ref _state, Used);

    protected void ShowWith(Reward? reward, Action<Reward>? onReward)
    {
        // The atomic swap lets one caller through even if two threads show at once. The ad is
        // spent from here on, so a show that fails below also needs a freshly loaded ad.
        if (Interlocked.CompareExchange(ref _state, Used, Ready) != Ready) return;
        var settings = _network.Settings;
        var worker = _network.Worker;
        if (settings.ShowError is { } message)
        {
            worker.After(0, () => FullScreenContentFailed?.Invoke(new AdError(4, message)));
            return;
        }
        // The invariant culture keeps the decimal point on every locale: an amount of 1.5 with
        // type "coins" reads "+1.5 coins".
        string? rewardText = reward is { } r ? $"+{r.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)} {r.Type}" : null;
        var view = new AdView(QuorvelNetwork.Name, Label, _card, settings.AdSeconds, settings.CloseAfterSeconds, rewardText,
            _ => worker.After(0, () => Clicked?.Invoke()),
            (_, _) => worker.After(0, () => FullScreenContentClosed?.Invoke()));
        if (!_network.Screen.TryOpen(view))
        {
            worker.After(0, () => FullScreenContentFailed?.Invoke(new AdError(5, "Another ad is already on the screen.")));
            return;
        }
        // One callback raises all three, so nothing else on the worker can come between opening,
        // impression and payment.
        worker.After(0, () =>
        {
            FullScreenContentOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(settings.Currency, PaidValue));
        });
        // The reward is timed from the show, not from the close. When AdSeconds have passed, it is
        // granted if the view is still open or was closed after watching; a view closed too early
        // gets nothing.
        if (reward is { } granted && onReward is not null)
            worker.After(settings.AdSeconds, () =>
            {
                if (view.IsOpen || view.ClosedAfterWatching) onReward(granted);
            });
        // The later of the two times wins, so an automatic close doesn't come before the close
        // delay: 2 with a delay of 5 closes at 5 seconds.
        if (settings.AutoCloseSeconds is { } after) worker.After(Math.Max(after, settings.CloseAfterSeconds), () => view.Close());
    }

    protected Reward RewardOf(double amount) => new(_network.Settings.RewardType, amount);
}

internal sealed class QuorvelInterstitial(QuorvelNetwork network) : QuorvelAd(network), IInterstitialAd
{
    protected override string Label => "Ad";
    protected override long PaidValue => 12_000;
    public void Show() => ShowWith(null, null);
}

internal sealed class QuorvelRewarded(QuorvelNetwork network) : QuorvelAd(network), IRewardedAd
{
    /// <summary>
    /// Read when the ad is created, at the end of its load, so a later settings change doesn't
    /// alter this ad's amount. The reward type is read at the show.
    /// </summary>
    private readonly double _amount = network.Settings.RewardedAmount;
    protected override string Label => "Rewarded video";
    protected override long PaidValue => 25_000;
    public void Show(Action<Reward> onReward) => ShowWith(RewardOf(_amount), onReward);
}

internal sealed class QuorvelRewardedInterstitial(QuorvelNetwork network) : QuorvelAd(network), IRewardedInterstitialAd
{
    private readonly double _amount = network.Settings.RewardedInterstitialAmount;
    protected override string Label => "Rewarded ad";
    protected override long PaidValue => 18_000;
    public void Show(Action<Reward> onReward) => ShowWith(RewardOf(_amount), onReward);
}
