using System.Numerics;
using System.Reflection;

namespace HerdRun.Platform;

public sealed class HostOptions
{
    /// <summary>Settings and log folder; null picks a fresh temporary folder (tests never touch the player's settings).</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 60f;
    public bool EchoLog { get; init; }
    /// <summary>Assemblies whose class-wide slots are cleared before the engine starts.</summary>
    public Assembly[] ResetSlotsOf { get; init; } = [];
    /// <summary>Registers the scenes this host can load.</summary>
    public Action<Engine>? RegisterScenes { get; init; }
    /// <summary>The ad networks; by default the local ones, whose full-screen ads a scripted viewer closes at their end.</summary>
    public Func<Engine, AdNetworks>? Ads { get; init; }
}

/// <summary>
/// Runs the engine with scripted input, silent sound and a fixed frame time: the game as tests and bots see it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        foreach (var a in options.ResetSlotsOf) StaticSlots.Reset(a);
        _ownsDataDir = options.DataDir is null;
        DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "herdrun-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log = new GameLog(Path.Combine(DataDir, "herdrun.log"), options.EchoLog);
        Input = new ScriptedInput();
        FrameTime = options.FrameTime;
        Engine = new Engine(new EngineOptions
        {
            Settings = new SettingsStore(DataDir, Log),
            Log = Log,
            Seed = options.Seed,
            Input = Input,
            Ads = options.Ads ?? (e => AdNetworks.Local(AdSettings.Fill with { AutoCloseSeconds = AdSettings.Fill.AdSeconds }, e.MainThread, e.Log)),
        });
        options.RegisterScenes?.Invoke(Engine);
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public GameLog Log { get; }
    public string DataDir { get; }
    public float FrameTime { get; }
    public IReadOnlyList<string> LogLines => Log.Lines;

    /// <summary>Builds a scene for this test alone and loads it.</summary>
    public HeadlessHost Load(string name, Action<Engine> build)
    {
        Engine.Scenes.Register(name, build);
        Engine.LoadSceneNow(name);
        return this;
    }

    public HeadlessHost Load(string name)
    {
        Engine.LoadSceneNow(name);
        return this;
    }

    public HeadlessHost Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
        return this;
    }

    public HeadlessHost StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / FrameTime)));

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="maxSeconds"/> of frames have run; true if it held.</summary>
    public bool StepUntil(Func<bool> done, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (done()) return true;
            Engine.Step(FrameTime);
        }
        return done();
    }

    /// <summary>A finger goes down at the point on the next frame and lifts on the one after.</summary>
    public HeadlessHost Tap(Vector2 at)
    {
        Input.Queue(true, at);
        Input.Queue(false, at);
        return Step(2);
    }

    /// <summary>A finger goes down, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames, and lifts.</summary>
    public HeadlessHost Drag(Vector2 from, Vector2 to, int frames)
    {
        Input.Queue(true, from);
        for (int i = 1; i <= frames; i++) Input.Queue(true, Vector2.Lerp(from, to, i / (float)frames));
        Input.Queue(false, to);
        return Step(frames + 2);
    }

    public HeadlessHost PressKey(string key)
    {
        Input.PressKey(key);
        return Step();
    }

    public void Dispose()
    {
        Engine.Ads.Dispose();
        Log.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
