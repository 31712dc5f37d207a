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

    public static int Run(GameSession session, AppOptions options, string scene)
    {
        var engine = session.Engine;
        var log = session.Log;
        bool bench = options.BenchRenderSoldiers is not null;

        RaylibLog.Attach(log);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return CommandLine.ExitBadArguments;
        }

        Fonts? fonts = null;
        Renderer? renderer = null;
        IAudioOutput audio = new SilentAudio();
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause), not to closing
            Raylib.SetWindowMinSize(180, 320);
            if (!bench) Raylib.SetTargetFPS(60);

            fonts = new Fonts(log);
            renderer = new Renderer();
            var ui = new UiRenderer(fonts);
            if (!bench) audio = new RaylibAudio(log);

            var view = ViewRect.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.InputSource = new MouseInput(new RaylibPointerDevice(), () => view);
            engine.LoadSceneNow(scene);
            if (bench) DemoScene.SetCrowdSize(engine, options.BenchRenderSoldiers!.Value);
            if (session.CreateBot(options) is { } bot) engine.InputSource = bot;

            float limit = options.Seconds ?? (bench ? BenchSeconds : float.PositiveInfinity);
            int maxFrames = options.Frames ?? int.MaxValue;
            var stats = new FrameStats();
            var clock = Stopwatch.StartNew();
            double elapsed = 0;
            int frames = 0;
            bool screenshotOk = true;

            while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                double frameStart = clock.Elapsed.TotalMilliseconds;
                view = ViewRect.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                float dt = Raylib.GetFrameTime();
                engine.Step(dt);
                audio.Sync(engine);
                frames++;
                elapsed += dt;
                bool last = frames >= maxFrames || elapsed >= limit;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                if (renderer.Draw(engine, view)) ui.DrawWorldCanvases(engine, renderer.Camera, view);
                ui.DrawScreenCanvases(engine, view);
                if (last && options.ScreenshotPath is { } path) screenshotOk = Screenshots.Save(path, view, log);
                if (Raylib.IsKeyPressed(KeyboardKey.F12))
                    Screenshots.Save(Path.Combine(Screenshots.PicturesFolder(session.DataDir), Screenshots.TimestampedName()), view, log);
                Raylib.EndDrawing();

                // The first frames warm caches and upload buffers; leave them out of the figures.
                if (bench && frames > 30) stats.Add(clock.Elapsed.TotalMilliseconds - frameStart);
                if (last) break;
            }

            if (bench) PrintBench(options.BenchRenderSoldiers!.Value, stats, renderer, log);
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
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void PrintBench(int soldiers, FrameStats stats, Renderer renderer, GameLog log)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"bench-render soldiers={soldiers} frames={stats.Count} median={stats.Median:F2} ms p99={stats.P99:F2} ms draw-calls={renderer.DrawCalls} drawn={renderer.Batcher.CharactersDrawn}");
        Console.WriteLine(line);
        log.Info(line);
    }
}
