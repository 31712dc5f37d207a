using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

/// <summary>A behaviour that writes every call it gets into a shared journal.</summary>
/// <summary>Where recorders write; a class of its own so copies share it (lists are copied with their object).</summary>
public sealed class Journal : List<string>;

public class Recorder : Behaviour
{
    public Journal? Journal;
    public string Label = "";

    private void Note(string call) => Journal?.Add($"{Label}.{call}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame() => Note("frame");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnTriggerEntered(TriggerVolume other) => Note("trigger:" + other.Object.Name);
}

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder;

internal static class EngineTestKit
{
    public static HeadlessHost Host() => new(new HostOptions());

    public static Recorder Add(SceneObject o, Journal journal, string label)
    {
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }
}
