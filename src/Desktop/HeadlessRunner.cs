using System.Text.Json;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>
/// The game with no window: the same scenes stepped at a fixed 1/60 s as fast as the machine allows,
/// with silent sound, until the level ends, the time runs out or the game quits.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;
    public const float DefaultSeconds = 180f;

    public static int Run(GameSession session, AppOptions options, string scene)
    {
        var engine = session.Engine;
        using var audio = new SilentAudio();
        engine.LoadSceneNow(scene);
        if (session.CreateBot(options) is { } bot) engine.InputSource = bot;

        float seconds = options.Seconds ?? DefaultSeconds;
        int maxFrames = options.Frames ?? int.MaxValue;
        int frames = 0;
        LevelOutcome? outcome = GameApp.Outcome(engine);
        while (outcome is null && !engine.QuitRequested && frames < maxFrames && frames * FrameTime < seconds - 1e-4f)
        {
            engine.Step(FrameTime);
            audio.Sync(engine);
            frames++;
            outcome = GameApp.Outcome(engine);
        }
        session.Log.Info($"Headless run ended after {frames} frames: {outcome?.Outcome ?? "timeout"}.");

        if (options.ReportPath is { } path) WriteReport(path, session, outcome);
        return 0;
    }

    public static void WriteReport(string path, GameSession session, LevelOutcome? outcome)
    {
        var report = new
        {
            level = session.Settings.GetInt(Store.SelectedLevel, 0),
            outcome = outcome?.Outcome ?? "timeout",
            count = outcome?.Count ?? 0,
            seconds = Math.Round((double)session.Engine.Time.GameSeconds, 2),
        };
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(path, JsonSerializer.Serialize(report) + "\n");
    }
}
