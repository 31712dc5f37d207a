namespace HerdRun.Platform;

/// <summary>An animation controller: an asset with named states and triggers that move between them.</summary>
public sealed class AnimationController
{
    private readonly Dictionary<string, string> _transitions = new(StringComparer.Ordinal);

    public AnimationController(string name, string defaultState)
    {
        Name = name;
        DefaultState = defaultState;
    }

    public string Name { get; }
    public string DefaultState { get; }

    /// <summary>Trigger names are case-sensitive: "walk" and "Walk" are different triggers.</summary>
    public AnimationController On(string trigger, string toState)
    {
        _transitions[trigger] = toState;
        return this;
    }

    public string? TargetOf(string trigger) => _transitions.TryGetValue(trigger, out var s) ? s : null;

    public override string ToString() => Name;
}

/// <summary>Plays a controller on a model and takes named triggers; the renderer poses the model from its state.</summary>
[RunsIn(FrameStage.LateWork)]
public sealed class Animator : Component, IStageWork
{
    private AnimationController? _controller;

    [NotCopied] private string _state = "";
    [NotCopied] private float _stateTime;

    public AnimationController? controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _state = value?.DefaultState ?? "";
            _stateTime = 0;
        }
    }

    public string State => _state.Length == 0 && _controller is not null ? _controller.DefaultState : _state;

    /// <summary>Seconds of scaled time spent in the current state.</summary>
    public float StateTime => _stateTime;

    public void SetTrigger(string trigger)
    {
        var to = _controller?.TargetOf(trigger);
        if (to is null || to == State) return;
        _state = to;
        _stateTime = 0;
    }

    void IStageWork.Run(GameTime time)
    {
        if (enabled && Object.ActiveInHierarchy) _stateTime += time.FrameTime;
    }
}
