using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>The engine with its data folder, log and settings, built the way the headless host builds it.</summary>
public sealed class GameSession : IDisposable
{
    private readonly LogLifeline _lifeline;

    private GameSession(string dataDir, GameLog log, LogLifeline lifeline, SettingsStore settings, Engine engine)
    {
        DataDir = dataDir;
        Log = log;
        _lifeline = lifeline;
        Settings = settings;
        Engine = engine;
    }

    public string DataDir { get; }
    public const string LogFileName = "herdrun.log";

    public string LogPath => Log.FilePath ?? Path.Combine(DataDir, LogFileName);
    public GameLog Log { get; }
    public SettingsStore Settings { get; }
    public Engine Engine { get; }

    public static GameSession Create(AppOptions options)
    {
        string dir = DataFolder.Resolve(options.DataDir);
        // A data folder that takes no files still lets the game run, from memory, with its log somewhere that does.
        string? problem = DataFolder.WriteProblem(dir);
        string logDir = problem is null ? dir : DataFolder.Fallback();
        // The log goes to its file only: the console gets one-line messages, never a wall of text.
        var log = new GameLog(Path.Combine(logDir, LogFileName), echoToStderr: false);
        // Before the first line: a stop signal that comes at once must still find its handler.
        var lifeline = new LogLifeline(log);
        if (problem is not null)
        {
            string where = log.FilePath is { } path ? $"the log is in '{path}'" : "there is no log file either";
            string line = $"HerdRun can't write to its data folder '{dir}' ({problem}): settings will not be saved this session; {where}.";
            Console.Error.WriteLine(line);
            log.Warn(line);
        }
        var settings = new SettingsStore(dir, log);
        int seed = options.Seed ?? (options.Headless ? 1 : Environment.TickCount);
        var ads = AdSettings.Load(options.AdsMode, dir, log);
        // Without a window nobody closes a full-screen ad: the viewer watches each one through.
        if (options.Headless) ads = ads with { AutoCloseSeconds = ads.AdSeconds };
        var engine = new Engine(new EngineOptions { Settings = settings, Log = log, Seed = seed, Ads = e => AdNetworks.Local(ads, e.MainThread, e.Log) });
        GameApp.RegisterScenes(engine);
        StaticSlots.Reset(typeof(GameApp).Assembly);
        log.Info($"HerdRun starting: data in '{dir}', seed {seed}{(options.Headless ? ", headless" : "")}, ads \"{ads.Mode}\".");
        if (options.Level is { } level) settings.SetInt(Store.SelectedLevel, level);
        return new GameSession(dir, log, lifeline, settings, engine);
    }

    /// <summary>The scene to open: the one asked for, straight into play for a headless level run, else the game's first.</summary>
    public string? StartScene(AppOptions options)
    {
        if (options.Scene is { } asked) return Engine.Scenes.Has(asked) ? asked : null;
        if (options.Headless && options.Level is not null && Engine.Scenes.Has(SceneNames.GamePlay)) return SceneNames.GamePlay;
        return GameApp.FirstScene;
    }

    /// <summary>The bot asked for on the command line, or null (then a warning says why).</summary>
    public IInputSource? CreateBot(AppOptions options)
    {
        if (options.AutoplayMode is not { } mode) return null;
        var bot = GameApp.CreateBot(Engine, mode);
        if (bot is null) Log.Warn($"The game has no \"{mode}\" bot yet; using the normal input.");
        return bot;
    }

    public void Dispose()
    {
        Log.Info("HerdRun stopped.");
        Engine.Ads.Dispose();
        _lifeline.Dispose();
        Log.Dispose();
    }
}
