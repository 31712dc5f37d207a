using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>Orders first-frame calls across behaviour types: lower runs first; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// A component with game logic. The engine calls each of these if the type overrides it:
/// created, enabled, first frame, every frame, every physics step, trigger entered, disabled, destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool CreatedCalled;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool PendingFirstFrame;
    internal long Sequence;
    internal bool HandlesTriggers;
    internal int Order;

    protected Behaviour() => AsBehaviour = this;

    /// <summary>Whether its first-frame call has run.</summary>
    public bool HasStarted => Started;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnTriggerEntered(TriggerVolume other) { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    // The engine's way in; behaviours override the protected calls above.
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallFrame() => OnFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallTriggerEntered(TriggerVolume other) => OnTriggerEntered(other);
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();

    private protected override void OnEnabledFlagChanged()
    {
        if (Object?.Engine is { } e && Object.Awake) e.RefreshBehaviour(this);
    }

    /// <summary>The engine running this behaviour's scene.</summary>
    protected Engine Engine => Object.Engine ?? NotInAScene();

    // Apart, so that the getter above stays small enough to be inlined where thousands of behaviours ask it each frame.
    private Engine NotInAScene() => throw new InvalidOperationException($"{GetType().Name} on \"{Object.Name}\" is not in a scene.");

    protected GameTime Time => Engine.Time;
    protected InputState Input => Engine.Input;
    protected GameRandom Random => Engine.Random;
    protected SettingsStore Settings => Engine.Settings;
    protected GameLog Log => Engine.Log;

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    protected void StartRoutine(IEnumerator routine)
    {
        Object.UsedTimers = true;
        Engine.Routines.Start(this, routine);
    }

    /// <summary>Calls the named method of this behaviour after <paramref name="firstDelay"/>, then every <paramref name="period"/> scaled seconds.</summary>
    protected void RepeatCall(string methodName, float firstDelay, float period)
    {
        Object.UsedTimers = true;
        Engine.Repeats.Add(this, methodName, firstDelay, period);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void ResetForReuse(bool enabled)
    {
        base.ResetForReuse(enabled);
        CreatedCalled = Started = EnabledCalled = PendingFirstFrame = false;
    }

    protected SceneObject Copy(SceneObject original) => Engine.Copy(original);

    protected SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Engine.Copy(original, position, rotation, parent);

    /// <summary>A copy of an effect template that nothing holds on to (blood, sparks): see <see cref="Engine.CopyEffect"/>.</summary>
    protected void CopyEffect(SceneObject template, Vector3 position, Quaternion rotation, SceneObject parent) =>
        Engine.CopyEffect(template, position, rotation, parent);

    protected void CopyEffect(SceneObject template, Vector3 position, Quaternion rotation, SceneObject parent, ref KeptPlace kept) =>
        Engine.CopyEffect(template, position, rotation, parent, ref kept);

    protected void Destroy(SceneObject? target, float delay = 0f) => Engine.Destroy(target, delay);
    protected void Destroy(Component? target, float delay = 0f) => Engine.Destroy(target, delay);

    protected SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    protected void LoadScene(string name) => Engine.LoadScene(name);
}
