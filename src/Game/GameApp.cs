using HerdRun.Game.Autoplay;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>How a level ended, for headless reports: "won", "failed", or "refused" with the reason its file was refused.</summary>
public sealed record LevelOutcome(string Outcome, int Count, string? Reason = null);

/// <summary>The game as the hosts (window, headless runs, tests) see it.</summary>
public static class GameApp
{
    /// <summary>The scene the app opens with.</summary>
    public static string FirstScene => SceneNames.Splash;

    /// <summary>
    /// Starts compiling the engine's and the game's burst paths on a worker thread, so the first clash of a run
    /// doesn't wait for the compiler. For processes that play the game; tests have no need of it.
    /// </summary>
    public static void CompileBurstPathsAhead()
    {
        BurstPaths.PrepareInBackground(typeof(Engine).Assembly);
        BurstPaths.PrepareInBackground(typeof(GameApp).Assembly);
    }

    public static void RegisterScenes(Engine engine)
    {
        Scenes.DemoScene.Register(engine);
        Scenes.SplashScene.Register(engine);
        Scenes.HomeScene.Register(engine);
        Scenes.LoadingScene.Register(engine);
        Scenes.GamePlayScene.Register(engine);
    }

    /// <summary>A bot that plays the level as a finger would ("autoplay" or "careless"); null for an unknown mode.</summary>
    public static IInputSource? CreateBot(Engine engine, string mode) => mode switch
    {
        "autoplay" => new AutoplayBot(engine, steer: true),
        "careless" => new AutoplayBot(engine, steer: false),
        _ => null,
    };

    /// <summary>
    /// "won" or "failed" once the level in play has ended, "refused" as soon as it starts when its file was refused;
    /// null while it runs.
    /// </summary>
    public static LevelOutcome? Outcome(Engine engine)
    {
        if (engine.SceneName != SceneNames.GamePlay) return null;
        if (!GameManager.instance.IsLive()) return null;
        var game = GameManager.instance!;
        int count = CrowdCount(engine);
        if (LevelManager.ins is { } levels && levels.IsLive() && levels.Refusal is { } why) return new LevelOutcome("refused", count, why);
        if (game.LevelComplete is { ActiveSelf: true }) return new LevelOutcome("won", count);
        if (game.LevelFailed is { ActiveSelf: true }) return new LevelOutcome("failed", count);
        return null;
    }

    /// <summary>The members the player's crowd holds now, in whatever state the level is; 0 outside a level.</summary>
    public static int CrowdCount(Engine engine) =>
        engine.SceneName == SceneNames.GamePlay && PlayerHerd.ins.IsLive() ? PlayerHerd.ins!.herd.Count : 0;

    /// <summary>The number of the level in play, as created (a stored number out of range plays level 0); null outside a level.</summary>
    public static int? LevelInPlay(Engine engine) =>
        engine.SceneName == SceneNames.GamePlay && LevelManager.ins.IsLive() ? LevelManager.ins!.num : null;
}
