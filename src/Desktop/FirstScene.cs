using System.Diagnostics;
using System.Runtime.ExceptionServices;
using HerdRun.Game;
using HerdRun.Game.Scenes;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>
/// The session with its first scene loaded, made on a worker thread while the window opens: neither needs the
/// window, and opening it is the longest wait of the start. The engine is handed over once, whole, to the
/// thread that draws it.
/// </summary>
public sealed class FirstScene
{
    private readonly ExceptionDispatchInfo? _failure;

    private FirstScene(GameSession session, string? scene, IInputSource? bot, ExceptionDispatchInfo? failure, double seconds)
    {
        Session = session;
        Scene = scene;
        Bot = bot;
        _failure = failure;
        Seconds = seconds;
    }

    public GameSession Session { get; }
    /// <summary>The scene loaded; null when the one asked for doesn't exist (then nothing was loaded).</summary>
    public string? Scene { get; }
    public IInputSource? Bot { get; }
    /// <summary>How long making the session and loading the scene took.</summary>
    public double Seconds { get; }

    /// <summary>Starts making them on a thread of its own.</summary>
    public static Task<FirstScene> Start(AppOptions options) =>
        Task.Factory.StartNew(() => Load(options), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public static FirstScene Load(AppOptions options)
    {
        var clock = Stopwatch.StartNew();
        // A failure before the session exists has no log to go to: it travels with the task as it is.
        var session = GameSession.Create(options);
        try
        {
            if (session.StartScene(options) is not { } scene) return new FirstScene(session, null, null, null, clock.Elapsed.TotalSeconds);
            if (options.BenchRenderSoldiers is not null) scene = SceneNames.Demo;
            session.Engine.LoadSceneNow(scene);
            if (options.BenchRenderSoldiers is { } soldiers) DemoScene.SetCrowdSize(session.Engine, soldiers);
            return new FirstScene(session, scene, session.CreateBot(options), null, clock.Elapsed.TotalSeconds);
        }
        catch (Exception e)
        {
            // Kept for the drawing thread to rethrow, so the session (and its log) still reach whoever reports it.
            return new FirstScene(session, null, null, ExceptionDispatchInfo.Capture(e), clock.Elapsed.TotalSeconds);
        }
    }

    /// <summary>Rethrows, on the caller's thread, what went wrong loading the scene.</summary>
    public void ThrowIfFailed() => _failure?.Throw();

    /// <summary>Waits for the load to end; null when it failed before there was a session.</summary>
    public static FirstScene? Wait(Task<FirstScene> loading)
    {
        try { return loading.GetAwaiter().GetResult(); }
        catch (Exception) { return null; } // whoever needed the failure has rethrown it already
    }
}
