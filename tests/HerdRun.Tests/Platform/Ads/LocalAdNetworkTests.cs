/*
 * Runs the local ad networks inside a headless host and checks what they report, on which thread,
 * and what the ad screen shows. Quorvel calls back on the ad worker's thread, while Zephra's
 * answers are handed to the main thread and arrive when the host steps. Tests therefore start an
 * action, call Settle to let both sides finish, and only then read the recorded events. The
 * recorders take a lock because callbacks and assertions can be on different threads.
 */
using HerdRun.Platform;

namespace HerdRun.Tests.Platform.Ads;

public class LocalAdNetworkTests
{
    /// <summary>
    /// With no load delay and a zero ad length, an ad counts as watched through at once and can be
    /// closed at once. Tests that need an ad closed early raise AdSeconds to 30.
    /// </summary>
    private static readonly AdSettings Quick = new() { LoadSeconds = 0, AdSeconds = 0, CloseAfterSeconds = 0, BannerRefreshSeconds = 0 };

    /// <summary>
    /// Owns one host with its ad networks and scene; disposing it disposes the host, so each test
    /// gets a fresh worker and screen.
    /// </summary>
    private sealed class Networks : IDisposable
    {
        public Networks(AdSettings? settings = null)
        {
            var s = settings ?? Quick;
            Host = new HeadlessHost(new HostOptions { Ads = e => AdNetworks.Local(s, e.MainThread, e.Log) }).Load("T", _ => { });
        }

        public HeadlessHost Host { get; }
        public AdNetworks Ads => Host.Engine.Ads;
        public IPrimaryAdSdk Quorvel => Ads.Primary;
        public IFallbackAdSdk Zephra => Ads.Fallback;
        public AdScreen Screen => Ads.Screen!;
        public int WorkerThread => Ads.Worker!.ThreadId;

        /// <summary>
        /// The order matters: the worker must be idle before the step, so that the answers it
        /// posted to the main thread are delivered by that step. Work that the step itself sets off
        /// is not waited for, which is why some tests settle twice.
        /// </summary>
        public void Settle()
        {
            Assert.True(Ads.Worker!.WaitIdle(TimeSpan.FromSeconds(5)), "the ad thread never went idle");
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// One journal for both networks: Quorvel's ads are attached through Watch, while Zephra takes
    /// the object itself as its listener. Each entry keeps the thread that made the call, so a test
    /// can check order and thread together.
    /// </summary>
    private sealed class Events : IFallbackInitializationListener, IFallbackLoadListener, IFallbackShowListener
    {
        private readonly object _gate = new();
        private readonly List<(string What, int Thread)> _seen = new();

        public void Add(string what)
        {
            lock (_gate) _seen.Add((what, Environment.CurrentManagedThreadId));
        }

        /// <summary>
        /// Returns a copy made under the lock, so an assertion never walks the list while a
        /// callback adds to it.
        /// </summary>
        public List<string> Names { get { lock (_gate) return _seen.Select(s => s.What).ToList(); } }
        public List<int> Threads { get { lock (_gate) return _seen.Select(s => s.Thread).Distinct().ToList(); } }

        /// <summary>
        /// Call this before Show, or the opening events are raised with no handler attached.
        /// </summary>
        public void Watch(IFullScreenAd ad)
        {
            ad.FullScreenContentOpened += () => Add("opened");
            ad.FullScreenContentClosed += () => Add("closed");
            ad.ImpressionRecorded += () => Add("impression");
            ad.Clicked += () => Add("click");
            ad.FullScreenContentFailed += e => Add("show failed: " + e.GetMessage());
            ad.Paid += v => Add($"paid {v.CurrencyCode} {v.Value}");
        }

        public void OnInitializationComplete() => Add("init");
        public void OnInitializationFailed(FallbackInitializationError error, string message) => Add($"init failed {error} {message}");
        public void OnZephraAdsAdLoaded(string placementId) => Add("loaded " + placementId);
        public void OnZephraAdsFailedToLoad(string placementId, FallbackLoadError error, string message) => Add($"load failed {error}");
        public void OnZephraAdsShowFailure(string placementId, FallbackShowError error, string message) => Add($"show failed {error}");
        public void OnZephraAdsShowStart(string placementId) => Add("start");
        public void OnZephraAdsShowClick(string placementId) => Add("click");
        public void OnZephraAdsShowComplete(string placementId, FallbackShowCompletionState state) => Add("complete " + state);
    }

    [Fact]
    public void Quorvel_answers_every_start_load_and_show_on_its_own_thread_never_the_callers()
    {
        using var n = new Networks();
        var events = new Events();
        n.Quorvel.Initialize(_ => events.Add("init"));
        var banner = n.Quorvel.CreateBanner("b", AdSize.Banner, AdPosition.Bottom);
        banner.Loaded += () => events.Add("banner");
        banner.LoadAd(AdRequest.Default());
        // Assigned from the callback on the ad thread, so it may be read only after Settle.
        IInterstitialAd? ad = null;
        n.Quorvel.LoadInterstitial("i", AdRequest.Default(), (a, _) => { ad = a; events.Add("interstitial"); });
        n.Settle();
        events.Watch(ad!);
        ad!.Show();
        n.Settle();

        Assert.Equal(["init", "banner", "interstitial", "opened", "impression", "paid EUR 12000"], events.Names);
        // Threads holds distinct ids, so a single entry equal to the worker's proves that none of
        // the six events came from another thread.
        Assert.Equal([n.WorkerThread], events.Threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, n.WorkerThread);
    }

    /// <summary>
    /// The last row uses fill mode with an empty unit id: the id is refused even though the mode
    /// would have filled it.
    /// </summary>
    public static TheoryData<string, string, string?> LoadCases => new()
    {
        { "fill", "unit", null },
        { "slow", "unit", null },
        { "nofill", "unit", "No fill: no ad to show right now." },
        { "fail", "unit", "Network error: the ad server did not answer." },
        { "fill", "", "Invalid request: the ad unit id is empty." },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Every_kind_fills_or_fails_as_the_mode_says(string mode, string unit, string? error)
    {
        // Zeroing LoadSeconds lets the slow row finish without its wait, so it must end just as
        // fill does.
        using var n = new Networks(AdSettings.ForMode(mode)! with { LoadSeconds = 0, BannerRefreshSeconds = 0 });
        // The four loads answer on the ad thread in an order the test does not rely on, so both
        // sides are sorted before they are compared.
        var results = new System.Collections.Concurrent.ConcurrentBag<string>();
        void Note(string kind, object? ad, LoadAdError? e) => results.Add($"{kind}: {(ad is null ? e?.GetMessage() : "ad")}");
        var banner = n.Quorvel.CreateBanner(unit, AdSize.Banner, AdPosition.Bottom);
        banner.Loaded += () => results.Add("banner: ad");
        banner.FailedToLoad += e => results.Add("banner: " + e.GetMessage());
        banner.LoadAd(AdRequest.Default());
        n.Quorvel.LoadInterstitial(unit, AdRequest.Default(), (a, e) => Note("interstitial", a, e));
        n.Quorvel.LoadRewarded(unit, AdRequest.Default(), (a, e) => Note("rewarded", a, e));
        n.Quorvel.LoadRewardedInterstitial(unit, AdRequest.Default(), (a, e) => Note("rewarded interstitial", a, e));
        n.Settle();

        string outcome = error ?? "ad";
        Assert.Equal(new[] { "banner", "interstitial", "rewarded", "rewarded interstitial" }.Select(k => $"{k}: {outcome}").Order(), results.Order());
        // Nothing calls Show on the banner here: a successful load alone puts it on the screen,
        // and a failed one leaves the screen empty.
        Assert.Equal(error is null, n.Screen.Banner is not null);
    }

    [Fact]
    public void A_full_screen_ad_shows_once_on_the_screen_until_closed_and_a_second_one_cannot_cover_it()
    {
        // Thirty seconds keeps the first ad running for the whole test, while the zero close delay
        // still lets it be closed by hand.
        using var n = new Networks(Quick with { AdSeconds = 30, CloseAfterSeconds = 0 });
        var ads = new List<IInterstitialAd>();
        // Both loads use the same unit id and must still give two separate ads, each with its own
        // events.
        for (int i = 0; i < 2; i++) n.Quorvel.LoadInterstitial("i", AdRequest.Default(), (a, _) => { lock (ads) ads.Add(a!); });
        n.Settle();
        var (first, second) = (new Events(), new Events());
        first.Watch(ads[0]);
        second.Watch(ads[1]);

        ads[0].Show();
        // Checked before settling: an ad is used up as soon as Show returns, not when its opened
        // event arrives.
        Assert.False(ads[0].CanShowAd());
        var view = n.Screen.FullScreen!;
        Assert.Equal(("Quorvel", "Ad"), (view.Network, view.Label));
        ads[1].Show();
        view.Click();
        n.Settle();
        // The same view object must still be there, so the second ad neither replaced the first
        // nor rebuilt its view.
        Assert.Same(view, n.Screen.FullScreen);
        Assert.Equal(["show failed: Another ad is already on the screen."], second.Names);

        Assert.True(view.Close());
        // Showing the closed ad again must do nothing: the screen stays empty and the first ad's
        // events end at closed, without even a failure.
        ads[0].Show();
        n.Settle();
        Assert.Null(n.Screen.FullScreen);
        Assert.Equal(["opened", "impression", "paid EUR 12000", "click", "closed"], first.Names);
    }

    /// <summary>
    /// At 0 seconds the ad is already over when it is closed, so the reward of 10 is granted; at 30
    /// seconds the immediate close comes too early and grants nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, false)]
    public void A_rewarded_ad_grants_its_amount_only_when_watched_through(float seconds, bool granted)
    {
        using var n = new Networks(Quick with { AdSeconds = seconds, CloseAfterSeconds = 0, RewardedAmount = 10 });
        IRewardedAd? ad = null;
        n.Quorvel.LoadRewarded("r", AdRequest.Default(), (a, _) => ad = a);
        n.Settle();
        var rewards = new List<double>();
        ad!.Show(r => { lock (rewards) rewards.Add(r.Amount); });
        n.Settle();
        Assert.True(n.Screen.FullScreen!.Close());
        n.Settle();
        Assert.Equal(granted ? [10.0] : [], rewards);
    }

    [Fact]
    public void A_banner_shows_once_loaded_hides_and_shows_stays_gone_once_destroyed_and_a_tap_opens_its_page()
    {
        using var n = new Networks();
        var banner = n.Quorvel.CreateBanner("b", AdSize.Banner, AdPosition.Bottom);
        var events = new List<string>();
        banner.Clicked += () => { lock (events) events.Add("click"); };
        banner.FullScreenContentOpened += () => { lock (events) events.Add("opened"); };
        banner.FullScreenContentClosed += () => { lock (events) events.Add("closed"); };
        Assert.Null(n.Screen.Banner);
        banner.LoadAd(AdRequest.Default());
        n.Settle();
        Assert.NotNull(n.Screen.Banner);

        var (min, size) = AdScreen.BannerRect(AdSize.Banner, AdPosition.Bottom);
        // Starting at 60 and 960 wide, the banner is centred on x 540, and 1770 plus 150 puts its
        // lower edge at 1920. The press at y 1700 is thus 70 above it and misses, while the
        // middle, (540, 1845), hits.
        Assert.Equal((new System.Numerics.Vector2(60, 1770), new System.Numerics.Vector2(960, 150)), (min, size));
        Assert.False(n.Screen.PressBanner(new System.Numerics.Vector2(540, 1700)));
        Assert.True(n.Screen.PressBanner(min + size / 2));
        // The tap opened a full-screen page, and closing that page is what raises the banner's
        // closed event.
        Assert.True(n.Screen.FullScreen!.Close());
        n.Settle();
        Assert.Equal(["click", "opened", "closed"], events);

        banner.Hide();
        Assert.Null(n.Screen.Banner);
        banner.Show();
        Assert.NotNull(n.Screen.Banner);
        banner.Destroy();
        // Unlike after Hide, Show must not bring a destroyed banner back.
        banner.Show();
        Assert.Null(n.Screen.Banner);
    }

    [Fact]
    public void Zephra_answers_on_the_main_thread_at_the_next_frame_and_a_load_waits_for_the_start()
    {
        using var n = new Networks();
        var events = new Events();
        Assert.False(n.Zephra.IsInitialized());
        n.Zephra.Initialize("game", false, events);
        n.Zephra.Load("Rewarded_Android", events);
        Assert.True(n.Ads.Worker!.WaitIdle(TimeSpan.FromSeconds(5)));
        // The worker has finished but the host has not stepped, so nothing may have reached the
        // listener yet.
        Assert.Empty(events.Names);
        // The load was asked for before the start had completed, so its answer can need a second
        // round after the one that delivers init.
        n.Settle();
        n.Settle();
        Assert.Equal(["init", "loaded Rewarded_Android"], events.Names);
        Assert.Equal([Environment.CurrentManagedThreadId], events.Threads);
        Assert.True(n.Zephra.IsInitialized());
    }

    /// <summary>
    /// Watched depends on time: 0 seconds completes, and closing a 30-second ad early skips it. The
    /// other endings are reported as set whatever the time, so Completed holds even for the ad
    /// closed early.
    /// </summary>
    [Theory]
    [InlineData(ZephraEnding.Watched, 0f, "complete COMPLETED", false)]
    [InlineData(ZephraEnding.Watched, 30f, "complete SKIPPED", true)]
    [InlineData(ZephraEnding.Skipped, 0f, "complete SKIPPED", true)]
    [InlineData(ZephraEnding.Unknown, 0f, "complete UNKNOWN", true)]
    [InlineData(ZephraEnding.Completed, 30f, "complete COMPLETED", false)]
    public void A_Zephra_show_ends_as_set_and_only_a_completed_one_uses_the_placement_up(ZephraEnding ending, float seconds, string end, bool stillLoaded)
    {
        using var n = new Networks(Quick with { ZephraEnding = ending, AdSeconds = seconds, CloseAfterSeconds = 0 });
        var events = new Events();
        n.Zephra.Initialize("game", false, events);
        n.Zephra.Load("Rewarded_Android", events);
        n.Settle();
        n.Settle();
        n.Zephra.Show("Rewarded_Android", events);
        Assert.Equal("Zephra", n.Screen.FullScreen!.Network);
        Assert.True(n.Screen.FullScreen.Close());
        n.Settle();
        // The second show reveals whether the placement is still loaded: it either starts again or
        // fails with NOT_READY.
        n.Zephra.Show("Rewarded_Android", events);
        n.Settle();
        // No ad is on the screen when the second show was refused, hence the null check.
        n.Screen.FullScreen?.Close();
        n.Settle();

        Assert.Equal(["init", "loaded Rewarded_Android", "start", end, .. (stillLoaded ? new[] { "start", end } : ["show failed NOT_READY"])], events.Names);
    }

    [Fact]
    public void An_unsupported_Zephra_fails_its_loads_and_shows()
    {
        using var n = new Networks(Quick with { ZephraSupported = false });
        var events = new Events();
        Assert.False(n.Zephra.IsSupported());
        // Initialize is never called here, yet the load must fail with NOT_SUPPORTED instead of
        // waiting for a start.
        n.Zephra.Load("Rewarded_Android", events);
        n.Zephra.Show("Rewarded_Android", events);
        n.Settle();
        Assert.Equal(["load failed NOT_SUPPORTED", "show failed NOT_SUPPORTED"], events.Names);
        Assert.Null(n.Screen.FullScreen);
    }

    [Fact]
    public void A_listener_that_throws_on_the_ad_thread_is_logged_and_the_thread_goes_on()
    {
        using var n = new Networks();
        n.Quorvel.Initialize(_ => throw new InvalidOperationException("listener broke"));
        bool later = false;
        // Queued behind the listener that throws, so this callback runs only if the ad thread
        // survived the exception.
        n.Quorvel.Initialize(_ => later = true);
        n.Settle();
        Assert.True(later);
        Assert.Contains(n.Host.LogLines, l => l.Contains("ERROR") && l.Contains("listener broke"));
    }
}
