/*
 * Checks which input an ad keeps and which the game still gets, by driving an AdPointer over a
 * fake mouse and a headless host with local ads. Each test puts up an ad or none, plays single
 * frames through Frame, and compares what the pointer lets through with the state of the ad
 * screen.
 */
using System.Numerics;
using HerdRun.Desktop;
using HerdRun.Platform;

namespace HerdRun.Tests.Desktop;

public sealed class AdPointerTests : IDisposable
{
    private sealed class FakeMouse : IPointerDevice
    {
        public Vector2 Position { get; set; }
        public bool PrimaryHeld { get; set; }
        public int Presses;
        public List<string> Keys { get; } = new();
        /// <summary>
        /// Reading empties the counter in the same step, so each press is handed over once.
        /// </summary>
        public int TakePrimaryPresses() => Interlocked.Exchange(ref Presses, 0);
        public IEnumerable<string> KeysPressed() => Keys;
        public IReadOnlyList<string> KeysHeld() => ["Left"];
    }

    private static readonly ViewRect View = new(0, 0, 540, 960);
    private readonly HeadlessHost _host = new(new HostOptions
    {
        Ads = e => AdNetworks.Local(new AdSettings { LoadSeconds = 0, AdSeconds = 30, CloseAfterSeconds = 0, BannerRefreshSeconds = 0 }, e.MainThread, e.Log),
    });
    private readonly FakeMouse _mouse = new();
    private readonly AdPointer _pointer;

    /// <summary>
    /// Field initializers run before this body, so the host and mouse already exist. xUnit builds a
    /// new instance for each test case, so no ad or held press carries over.
    /// </summary>
    public AdPointerTests() => _pointer = new AdPointer(_mouse, Screen, () => View);

    public void Dispose() => _host.Dispose();

    private AdScreen Screen => _host.Engine.Ads.Screen!;
    private IPrimaryAdSdk Quorvel => _host.Engine.Ads.Primary;

    /// <summary>
    /// Fails the test after five seconds instead of hanging on a stuck worker.
    /// </summary>
    private void Settle() => Assert.True(_host.Engine.Ads.Worker!.WaitIdle(TimeSpan.FromSeconds(5)));

    // One frame of the window: the pointer at a reference point, held or not, with presses and keys.
    private (bool Held, int Presses, List<string> Keys, List<string> KeysHeld) Frame(Vector2 reference, bool held, int presses = 0, params string[] keys)
    {
        _mouse.Position = reference * View.Scale;
        _mouse.PrimaryHeld = held;
        _mouse.Presses = presses;
        _mouse.Keys.Clear();
        _mouse.Keys.AddRange(keys);
        // The mouse state has to be set before BeginFrame. The results are copied to lists because
        // the next call clears the mouse's key list.
        _pointer.BeginFrame();
        return (_pointer.PrimaryHeld, _pointer.TakePrimaryPresses(), _pointer.KeysPressed().ToList(), _pointer.KeysHeld().ToList());
    }

    private AdView OpenInterstitial()
    {
        IInterstitialAd? ad = null;
        Quorvel.LoadInterstitial("i", AdRequest.Default(), (a, _) => ad = a);
        // The load callback fills in the ad, so the worker has to be idle before Show.
        Settle();
        ad!.Show();
        return Screen.FullScreen!;
    }

    [Fact]
    public void With_no_ad_up_everything_reaches_the_game()
    {
        var frame = Frame(new Vector2(540, 900), held: true, presses: 1, "Space");
        Assert.Equal((true, 1), (frame.Held, frame.Presses));
        Assert.Equal(["Space"], frame.Keys);
        Assert.Equal(["Left"], frame.KeysHeld);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // pressed and released within one frame
    public void A_full_screen_ad_takes_every_press_and_key_and_its_close_button_ends_it(bool held)
    {
        var ad = OpenInterstitial();
        var elsewhere = Frame(new Vector2(540, 900), held, presses: 1, "Space", "P");
        Assert.Equal((false, 0, 0, 0), (elsewhere.Held, elsewhere.Presses, elsewhere.Keys.Count, elsewhere.KeysHeld.Count));
        Assert.True(ad.IsOpen);

        // A frame with the button up ends the first press, so the next one counts as new.
        Frame(new Vector2(540, 900), held: false);
        Frame(new Vector2(985, 95), held, presses: 1);
        Assert.False(ad.IsOpen);
        // The rest of the press that closed the ad stays the ad's.
        if (held) Assert.False(Frame(new Vector2(985, 95), held: true).Held);
        // With the ad gone, a new press reaches the game.
        Assert.True(Frame(new Vector2(540, 900), held: true, presses: 1).Held);
    }

    [Fact]
    public void Escape_closes_the_ad_and_does_not_reach_the_game()
    {
        var ad = OpenInterstitial();
        var frame = Frame(Vector2.Zero, held: false, 0, "Escape");
        Assert.False(ad.IsOpen);
        Assert.Empty(frame.Keys);
        // The same key pressed again now gets through, so the ad kept just the press that closed
        // it.
        Assert.Equal(["Escape"], Frame(Vector2.Zero, held: false, 0, "Escape").Keys);
    }

    [Fact]
    public void A_press_on_the_banner_is_the_banners_and_opens_its_page()
    {
        var banner = Quorvel.CreateBanner("b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Default());
        Settle();
        // At y = 1850 of 1920 the point lies 70 above the bottom edge, on the banner.
        var frame = Frame(new Vector2(540, 1850), held: true, presses: 1);
        Assert.Equal((false, 0), (frame.Held, frame.Presses));
        Assert.Equal("Sponsored", Screen.FullScreen?.Label);
    }
}
