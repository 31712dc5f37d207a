using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>How a level ended, for headless reports.</summary>
public sealed record LevelOutcome(string Outcome, int Count);

/// <summary>The game as the hosts (window, headless runs, tests) see it.</summary>
public static class GameApp
{
    /// <summary>The scene the app opens with.</summary>
    public static string FirstScene => Scenes.DemoScene.Name;

    public static void RegisterScenes(Engine engine)
    {
        Scenes.DemoScene.Register(engine);
    }

    /// <summary>A bot that plays the level as a finger would ("autoplay" or "careless"); null for an unknown mode.</summary>
    public static IInputSource? CreateBot(Engine engine, string mode) => null;

    /// <summary>"won" or "failed" once the level in play has ended; null while it runs.</summary>
    public static LevelOutcome? Outcome(Engine engine) => null;
}
