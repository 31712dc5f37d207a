using System.Diagnostics;
using System.Globalization;
using HerdRun.Game.Scenes;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// The game in a resizable portrait window: one engine step per frame with the real frame time, then the
/// 3D view, world labels and screen UI drawn into the letterboxed 9:16 rectangle.
/// </summary>
public static class WindowApp
{
    public const string Title = "HerdRun";
    public const float BenchSeconds = 10f;
    // Frame times in play are paced to 60 Hz, so they sit at 16.7 ms give or take the timer's jitter:
    // a frame counts late only past a millisecond of that.
    private const double PacedLateMs = FrameStats.BudgetMs + 1.0;

    /// <summary>The one line a player sees when the display won't take the window.</summary>
    public static string NoWindowMessage(string reason) =>
        $"HerdRun could not open its window ({reason}). Run it on a desktop with OpenGL, or under xvfb-run.";

    // Called from inside the window library, which would crash once it carried on: the log gets the library's words,
    // the console one line, and the process ends as it does without a display.
    private static void LeaveWithoutWindow(Task<FirstScene> loading, string reason)
    {
        if (FirstScene.Wait(loading) is { } made)
        {
            RaylibLog.SendTo(made.Session.Log);
            made.Session.Log.Warn($"The window could not open: {reason}");
            made.Session.Dispose();
        }
        Console.Error.WriteLine(NoWindowMessage(reason));
        Environment.Exit(CommandLine.ExitBadArguments);
    }

    public static int Run(AppOptions options, Task<FirstScene> loading)
    {
        bool bench = options.BenchRenderSoldiers is not null;

        var startup = new StartupTimer();
        startup.Mark("runtime");
        // The renderer's marked per-frame methods are compiled while the window opens.
        BurstPaths.PrepareInBackground(typeof(WindowApp).Assembly);
        // The glyphs are drawn while the window opens.
        var preparedFonts = Fonts.Prepare();
        // The log is still being made: the library's messages wait for it.
        RaylibLog.Attach();
        RaylibCaptureGuard.Attach();
        var flags = ConfigFlags.ResizableWindow;
        if (WantsMultisampling(options)) flags |= ConfigFlags.Msaa4xHint;
        if (!bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        RaylibLog.WatchWindowOpening(reason => LeaveWithoutWindow(loading, reason));
        Raylib.InitWindow(options.Width, options.Height, Title);
        RaylibLog.WindowOpened();
        startup.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            // The library's messages say why: they go to the log once there is one.
            if (FirstScene.Wait(loading) is { } made) RaylibLog.SendTo(made.Session.Log);
            Console.Error.WriteLine(DisplayCheck.Message);
            return CommandLine.ExitBadArguments;
        }

        Fonts? fonts = null;
        Renderer? renderer = null;
        UiRenderer? ui = null;
        IAudioOutput audio = new SilentAudio();
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause), not to closing
            Raylib.SetWindowMinSize(180, 320);
            if (!bench) Raylib.SetTargetFPS(60);

            var first = loading.GetAwaiter().GetResult();
            var session = first.Session;
            var engine = session.Engine;
            var log = session.Log;
            RaylibLog.SendTo(log);
            if (SoftwareRaster.Applied is { } threads)
                log.Info($"Software rasteriser: {threads} threads on {Environment.ProcessorCount} cores (set {SoftwareRaster.Variable} to choose).");
            first.ThrowIfFailed();
            if (first.Scene is null) return Program.UnknownScene(session, options);
            startup.Mark("waiting for the scene");
            startup.Beside($"session and scene {first.Seconds.ToString("F2", CultureInfo.InvariantCulture)} s");

            fonts = new Fonts(log, preparedFonts.Result);
            startup.Mark("fonts");
            renderer = new Renderer
            {
                Scale = RenderScale.For(softwareRenderer: !HasGraphicsDevice(), screenshot: options.ScreenshotPath is not null,
                    Environment.GetEnvironmentVariable("HERDRUN_RENDER_SCALE")),
            };
            ui = new UiRenderer(fonts, log);
            var ads = new AdOverlayRenderer(fonts);
            startup.Mark("renderer");
            if (!bench) audio = new RaylibAudio(log);
            startup.Mark("audio");

            var view = ViewRect.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var keys = new KeyboardFrame(new RaylibKeyboard());
            var device = new RaylibPointerDevice(keys);
            var adPointer = engine.Ads.Screen is { } adScreen ? new AdPointer(device, adScreen, () => view) : null;
            engine.InputSource = first.Bot ?? new MouseInput(adPointer ?? (IPointerDevice)device, () => view);

            float limit = options.Seconds ?? (bench ? BenchSeconds : float.PositiveInfinity);
            int maxFrames = options.Frames ?? int.MaxValue;
            var stats = new FrameStats();
            var played = new FrameStats(capacity: 20_000);
            var stepStats = new FrameStats();
            var drawStats = new FrameStats();
            var collectStats = new FrameStats();
            var clock = Stopwatch.StartNew();
            double elapsed = 0;
            int frames = 0;
            bool screenshotOk = true;
            string scaledScene = engine.SceneName;

            while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                double frameStart = clock.Elapsed.TotalMilliseconds;
                view = ViewRect.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                float dt = Raylib.GetFrameTime();
                keys.Read();
                adPointer?.BeginFrame();
                engine.Step(dt);
                audio.Sync(engine);
                double afterStep = clock.Elapsed.TotalMilliseconds;
                frames++;
                elapsed += dt;
                bool last = frames >= maxFrames || elapsed >= limit;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                if (renderer.Draw(engine, view)) ui.DrawWorldCanvases(engine, renderer.Camera, view);
                ui.DrawScreenCanvases(engine, view);
                ads.Draw(engine.Ads.Screen, view, clock.Elapsed.TotalSeconds);
                double afterDraw = clock.Elapsed.TotalMilliseconds;
                if (last && options.ScreenshotPath is { } path) screenshotOk = Screenshots.Save(path, view, log);
                if (keys.Pressed(KeyboardKey.F12))
                    Screenshots.Save(Path.Combine(Screenshots.PicturesFolder(session.DataDir), Screenshots.TimestampedName()), view, log);
                Raylib.EndDrawing();
                if (frames == 1)
                {
                    startup.Mark("first frame");
                    log.Info(startup.Summary());
                    // Not needed before the first clash, and no use competing with the window's start for the cores.
                    Game.GameApp.CompileBurstPathsAhead();
                }

                // The first frames warm caches and upload buffers; leave them out of the figures.
                if (frames > 1) played.Add(dt * 1000.0);
                if (engine.SceneName != scaledScene) { scaledScene = engine.SceneName; renderer.Scale.Restart(); }
                else if (bench) renderer.Scale.Report(clock.Elapsed.TotalMilliseconds - frameStart);
                else if (frames > 1) renderer.Scale.Report(dt * 1000.0, PacedLateMs);
                if (bench && frames > 30)
                {
                    stats.Add(clock.Elapsed.TotalMilliseconds - frameStart);
                    stepStats.Add(afterStep - frameStart);
                    drawStats.Add(afterDraw - afterStep);
                    collectStats.Add(renderer.CollectMs);
                }
                if (last) break;
            }

            if (played.Count > 0)
                log.Info(string.Create(CultureInfo.InvariantCulture, $"Ran {frames} frames in the window: frame time median {played.Median:F1} ms, 99th percentile {played.P99:F1} ms, {played.LateShare(PacedLateMs):P1} late (over {PacedLateMs:F1} ms)."));
            if (bench) PrintBench(options.BenchRenderSoldiers!.Value, stats, stepStats, drawStats, collectStats, renderer, ui, log);
            if (!screenshotOk)
            {
                Console.Error.WriteLine($"HerdRun: could not save the screenshot to '{options.ScreenshotPath}' (see {session.LogPath}).");
                return 1;
            }
            return 0;
        }
        finally
        {
            audio.Dispose();
            renderer?.Dispose();
            ui?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Smooth edges cost a software renderer dearly, so they are on only with a graphics device, or for a
    /// still screenshot where speed doesn't matter. HERDRUN_MSAA=1 or 0 decides instead.
    /// </summary>
    public static bool WantsMultisampling(AppOptions options)
    {
        switch (Environment.GetEnvironmentVariable("HERDRUN_MSAA"))
        {
            case "1": return true;
            case "0": return false;
        }
        if (options.BenchRenderSoldiers is not null) return HasGraphicsDevice();
        return options.ScreenshotPath is not null || HasGraphicsDevice();
    }

    internal static bool HasGraphicsDevice() =>
        !OperatingSystem.IsLinux() || (Directory.Exists("/dev/dri") && Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is null or "" or "0");

    private static void PrintBench(int soldiers, FrameStats stats, FrameStats step, FrameStats draw, FrameStats collect, Renderer renderer, UiRenderer ui, GameLog log)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"bench-render soldiers={soldiers} frames={stats.Count} median={stats.Median:F2} ms p99={stats.P99:F2} ms late={stats.LateShare():P1} 3d-scale={renderer.Scale.Current:0.##} (over {FrameStats.BudgetMs} ms; median engine step {step.Median:F2} ms, drawing {draw.Median:F2} ms of which batching {collect.Median:F2} ms) draw-calls={renderer.DrawCalls} drawn={renderer.Batcher.CharactersDrawn} shadows-hidden={renderer.Batcher.ShadowsHidden} gen0-collections={GC.CollectionCount(0)} labels-kept={ui.KeptLabels}");
        Console.WriteLine(line);
        log.Info(line);
    }
}
