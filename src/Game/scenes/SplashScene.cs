using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The app's first scene: the game's mark over a herd running up the road, for three seconds.</summary>
public static class SplashScene
{
    public static void Register(Engine engine) => engine.Scenes.Register(SceneNames.Splash, Build);

    private static void Build(Engine engine)
    {
        engine.CreateObject("ChangeSplash").AddComponent<ChangeSplash>();
        AdManager(engine);
        MenuStage.Build(engine, new Vector3(0, 3.6f, -9f), new Vector3(0, 1.4f, 2f));

        var herd = engine.CreateObject("Herd");
        herd.Transform.Position = new Vector3(0, 0, 30f);
        var run = herd.AddComponent<RunIn>();
        run.stopAt = new Vector3(0, 0, 1.5f);
        run.seconds = 1.8f;
        run.standPose = Characters.PlayerIdle;
        // A loose square of blue soldiers led by a bigger one.
        MenuStage.Figure(engine, "Leader", Characters.Member, Characters.PlayerRun, new Vector3(0, 0, -1.2f), 1.5f, herd);
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int col = -2; col <= 2; col++)
            {
                float x = col * 1.05f + (row % 2) * 0.5f;
                var at = new Vector3(x, 0, 0.4f + row * 1.1f);
                MenuStage.Figure(engine, "Runner" + n++, Characters.Member, Characters.PlayerRun, at, 1f, herd);
            }

        var canvas = UiKit.ScreenCanvas(engine, "Screen", 10);
        TitleMark.Build(canvas, new Vector2(0, 330));
        UiKit.Label(canvas, "Tagline", "Lead the herd. Pick the right gates.", new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(1000, 80), 52f);
        UiKit.Label(canvas, "Studio", "a little crowd game", new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(800, 60), 40f, Rgba.White.WithAlpha(200));
    }

    // The splash is loaded once per run, so the manager that outlives it is the only one.
    internal static QuorvelSdk AdManager(Engine engine)
    {
        var ads = engine.CreateObject("QuorvelSdk").AddComponent<QuorvelSdk>();
        ads.bannerAdUnitId = "herdrun-banner-bottom";
        ads.interstitialAdUnitId = "herdrun-interstitial";
        ads.rewardedAdUnitId = "herdrun-rewarded";
        ads.rewardedInterstitialAdUnitId = "herdrun-rewarded-interstitial";
        ads.zephraGameId = "herdrun-desktop";
        return ads;
    }
}
