using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game.Ads;

/// <summary>The ad manager alone in a scene, on scripted networks (or given ones), in a headless host.</summary>
internal sealed class AdsFixture : IDisposable
{
    public const string Scene = "AdsTest";

    public AdsFixture(bool start = true, Func<Engine, AdNetworks>? ads = null)
    {
        Host = new HeadlessHost(new HostOptions
        {
            ResetSlotsOf = [typeof(GameApp).Assembly],
            RegisterScenes = GameApp.RegisterScenes,
            Ads = ads ?? (_ => new AdNetworks(Primary, Fallback)),
        });
        Host.Engine.Scenes.Register(Scene, e => Sdk = HerdRun.Game.Scenes.SplashScene.AdManager(e));
        Host.Load(Scene);
        if (start) Host.Step();
    }

    public HeadlessHost Host { get; }
    public ScriptedPrimary Primary { get; } = new();
    public ScriptedFallback Fallback { get; } = new();
    public QuorvelSdk Sdk { get; private set; } = null!;

    /// <summary>The messages of the log, without time and level.</summary>
    public List<string> Messages() => Host.LogLines.Select(MessageOf).ToList();

    public static string MessageOf(string line) => line.Split(' ', 3)[2];

    public int Count(string message) => Messages().Count(m => m == message);

    /// <summary>Runs <paramref name="action"/> on a thread of its own, as the primary network would.</summary>
    public static void OnWorker(Action action)
    {
        Exception? failed = null;
        var t = new Thread(() => { try { action(); } catch (Exception e) { failed = e; } });
        t.Start();
        t.Join();
        if (failed is not null) throw new InvalidOperationException("worker failed", failed);
    }

    /// <summary>Every full-screen kind answered with a ready ad.</summary>
    public (ScriptedAd Interstitial, ScriptedAd Rewarded, ScriptedAd RewardedInterstitial) AllReady() =>
        (Primary.Answer(FullScreenKind.Interstitial)!, Primary.Answer(FullScreenKind.Rewarded)!, Primary.Answer(FullScreenKind.RewardedInterstitial)!);

    public void FallbackLoaded() => Fallback.Loads.Last().Listener.OnZephraAdsAdLoaded("Rewarded_Android");

    public void Dispose() => Host.Dispose();
}
