using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>A point of a clip at which the animator calls a public operation of its object's behaviours by name.</summary>
public readonly record struct AnimationEvent(float Seconds, string Operation);

/// <summary>An animation controller: an asset with named states, triggers that move between them, and clip events.</summary>
public sealed class AnimationController
{
    private readonly Dictionary<string, string> _transitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationEvent[]> _events = new(StringComparer.Ordinal);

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
        _byReference = _transitions.Select(t => (t.Key, t.Value)).ToArray();
        return this;
    }

    // The triggers as the very strings they were named with: callers pass the same constants, so most are found by
    // reference among a handful, without hashing (a clash sets two on each of thousands of soldiers in one step).
    // Replaced whole, never changed: a controller shared by engines on other threads reads either one.
    private (string Trigger, string State)[] _byReference = [];

    /// <summary>
    /// At <paramref name="seconds"/> into <paramref name="state"/>'s clip, call <paramref name="operation"/>: a public
    /// operation without arguments of the behaviours on the animator's object (a timed routine is started).
    /// </summary>
    public AnimationController At(string state, float seconds, string operation)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An event's point in its clip can't be negative.");
        var list = _events.TryGetValue(state, out var old) ? [.. old] : new List<AnimationEvent>();
        list.Add(new AnimationEvent(seconds, operation));
        _events[state] = list.OrderBy(e => e.Seconds).ToArray();
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public string? TargetOf(string trigger)
    {
        foreach (var (t, state) in _byReference)
            if (ReferenceEquals(t, trigger)) return state;
        return _transitions.TryGetValue(trigger, out var s) ? s : null;
    }

    public AnimationEvent[] EventsOf(string state) => _events.TryGetValue(state, out var e) ? e : [];

    public override string ToString() => Name;
}

/// <summary>
/// Plays a controller on a model and takes named triggers; the renderer poses the model from its state.
/// The state's clip starts over on entering the state and when the animator is switched back on; its
/// events fire as its clock passes them, once each time round.
/// </summary>
[RunsIn(FrameStage.LateWork)]
public sealed class Animator : Component, IStageWork
{
    private AnimationController? _controller;

    [NotCopied] private string _state = "";
    [NotCopied] private float _stateTime;
    // The events of the state they were looked up for, so a frame costs no look-up.
    [NotCopied] private string? _eventsState;
    [NotCopied] private AnimationEvent[] _events = [];

    public AnimationController? controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _state = value?.DefaultState ?? "";
            _stateTime = 0;
            _eventsState = null;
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

    private protected override void OnEnabledFlagChanged()
    {
        if (enabled) _stateTime = 0;
    }

    // Stage work of every soldier and member: compiled for speed from the first call, as the engine's other loops
    // over thousands (a crowd that just appeared would run it in slow first-tier code at its first touch).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IStageWork.Run(GameTime time)
    {
        if (!enabled || !Object.ActiveInHierarchy) return;
        float before = _stateTime;
        _stateTime += time.FrameTime;
        if (_controller is null) return;
        var state = State;
        if (!ReferenceEquals(_eventsState, state))
        {
            _eventsState = state;
            _events = _controller.EventsOf(state);
        }
        var events = _events;
        for (int i = 0; i < events.Length; i++)
        {
            float at = events[i].Seconds;
            // An event at 0 fires on the clip's first moving frame.
            bool passed = at <= _stateTime && (before < at || (at == 0 && before == 0 && _stateTime > 0));
            if (!passed) continue;
            OperationCalls.Call(Object, events[i].Operation, $"Animation event of \"{_controller.Name}\" at {at:0.###} s of \"{state}\"");
            // The operation may have switched the clip or this animator; the rest waits for its next round.
            if (!enabled || !ReferenceEquals(State, state) || _stateTime < at) return;
        }
    }
}
