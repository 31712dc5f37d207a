using System.Text.Json;
using System.Text.Json.Serialization;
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
    /// <summary>The exit code of a headless run whose level file was refused.</summary>
    public const int ExitLevelRefused = 3;

    public static int Run(GameSession session, AppOptions options, string scene)
    {
        GameApp.CompileBurstPathsAhead();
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
        if (outcome?.Reason is { } reason)
        {
            Console.Error.WriteLine($"HerdRun: the level was refused: {reason}");
            return ExitLevelRefused;
        }
        return 0;
    }

    /// <summary>How the run ended: the level played, the outcome, and the crowd's count at the end, whatever the outcome.</summary>
    public static void WriteReport(string path, GameSession session, LevelOutcome? outcome)
    {
        var engine = session.Engine;
        var report = new Report(
            GameApp.LevelInPlay(engine) ?? session.Settings.GetInt(Store.SelectedLevel, 0),
            outcome?.Outcome ?? "timeout",
            outcome?.Count ?? GameApp.CrowdCount(engine),
            Math.Round((double)engine.Time.GameSeconds, 2),
            outcome?.Reason);
        File.WriteAllText(path, JsonSerializer.Serialize(report, ReportJson) + "\n");
    }

    /// <summary>
    /// Why a report can't be written to <paramref name="path"/>, found before the run rather than after it; null when it
    /// can (the folder is made, and a file that wasn't there is not left behind).
    /// </summary>
    public static string? ReportProblem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static readonly JsonSerializerOptions ReportJson = new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    private sealed record Report(
        [property: JsonPropertyName("level")] int Level,
        [property: JsonPropertyName("outcome")] string Outcome,
        [property: JsonPropertyName("count")] int Count,
        [property: JsonPropertyName("seconds")] double Seconds,
        [property: JsonPropertyName("reason")] string? Reason);
}
