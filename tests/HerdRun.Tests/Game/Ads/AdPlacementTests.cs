/*
 * Plays the real scenes from the splash through Home to GamePlay on the local networks and checks
 * that one ad manager, created in the splash, serves them all. Settle lets the worker and the main
 * thread catch up, and ShowsAndCloses uses it around a press of an ad button. Each round relies on
 * the previous one having closed its ad, since the close is what requests the next interstitial.
 */
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game.Ads;

[Collection("Scenes")]
public sealed class AdPlacementTests : IDisposable
{
    /// <summary>
    /// AutoCloseSeconds keeps its default here; ShowsAndCloses closes the ad itself.
    /// </summary>
    private static readonly AdSettings Quick = new() { LoadSeconds = 0, CloseAfterSeconds = 0, BannerRefreshSeconds = 0 };

    private readonly HeadlessHost _host = new(new HostOptions
    {
        ResetSlotsOf = [typeof(GameApp).Assembly],
        RegisterScenes = GameApp.RegisterScenes,
        Ads = e => AdNetworks.Local(Quick, e.MainThread, e.Log),
    });

    public void Dispose() => _host.Dispose();

    private AdScreen Screen => _host.Engine.Ads.Screen!;
    /// <summary>
    /// Objects without the component yield null, which OfType drops.
    /// </summary>
    private List<QuorvelSdk> Managers => _host.Engine.Objects.Select(o => o.GetComponent<QuorvelSdk>()).OfType<QuorvelSdk>().ToList();

    private void Settle()
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(_host.Engine.Ads.Worker!.WaitIdle(TimeSpan.FromSeconds(5)));
            _host.Step();
        }
    }

    /// <summary>
    /// The first Settle lets a requested interstitial finish loading, the second brings the shown
    /// ad to the screen, and the last lets the close ask for the next one, so the helper can be
    /// called again straight away.
    /// </summary>
    private void ShowsAndCloses(Action adButton, string network)
    {
        Settle();
        adButton();
        Settle();
        Assert.Equal(network, Screen.FullScreen?.Network);
        Assert.True(Screen.FullScreen!.Close());
        Settle();
    }

    [Fact]
    public void The_splash_holds_the_one_manager_which_outlives_every_scene_and_both_ad_buttons_reach_it()
    {
        _host.Load(GameApp.FirstScene);
        var manager = Assert.Single(Managers);
        Assert.Null(QuorvelSdk.instance); // filled on its first frame, not on creation
        _host.Step();
        Assert.Same(manager, QuorvelSdk.instance);
        Settle();
        Assert.NotNull(Screen.Banner);

        _host.StepSeconds(3.1f);
        Assert.Equal("Home", _host.Engine.SceneName);
        ShowsAndCloses(HomeManager.instance!.AdsCalling, "Quorvel");
        ShowsAndCloses(HomeManager.instance!.AdsCalling, "Quorvel"); // the next interstitial, loaded after the close

        _host.Engine.LoadScene(SceneNames.GamePlay);
        _host.Step(2);
        ShowsAndCloses(GameManager.instance!.AdsCalling, "Quorvel");
        Assert.Same(manager, Assert.Single(Managers));
        Assert.True(manager.IsLive());
        // Log lines begin with a time and a level, so the message is matched at the end of the
        // line.
        Assert.Equal(1, _host.LogLines.Count(l => l.EndsWith("===== QuorvelSdk Awake", StringComparison.Ordinal)));
    }
}
