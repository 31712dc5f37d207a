using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>Marks a field of a component that belongs to the running object only and is not copied with it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>Marks a field that is not copied but that the component's own reset clears when a recycled copy starts again.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class ResetOnReuseAttribute : Attribute;

/// <summary>A part of a scene object: a shape, a volume, a sound source, a behaviour, ...</summary>
public abstract class Component
{
    private bool _enabled = true;
    private TypeFacts? _facts;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            LiveStateChanged();
        }
    }
    private bool _destroyed;
    internal bool DestroyQueued { get; set; }

    /// <summary>The same as setting <see cref="IsDestroyed"/>, without the call to a kind that doesn't hear of its live state.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void MarkDestroyed(TypeFacts facts)
    {
        if (_destroyed) return;
        _destroyed = true;
        if (facts.HearsLiveState) LiveStateChanged();
    }
    // The engine that registered this component, and the lists it went into there: engine bookkeeping, kept through
    // a recycled copy's lives, neither copied nor reset.
    internal Engine? ListedBy;
    internal ListedComponents[]? ListedIn;
    /// <summary>When it was last put in its lists, by the engine's count: the lists stand in this order.</summary>
    internal long Listed;

    /// <summary>This component as a behaviour, or null: the engine's per-touch and per-destroy loops ask it of every component.</summary>
    internal Behaviour? AsBehaviour { get; private protected init; }

    // Looked up once per component: copying and waking thousands of copies a frame asks for it again and again.
    internal TypeFacts Facts => _facts ??= TypeFacts.Of(GetType());

    /// <summary>Whether the component takes part; a disabled shape is not drawn, a disabled volume meets nothing.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledFlagChanged();
        }
    }

    /// <summary>Enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy && !Object.IsDestroyed && !Object.IsTemplate;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>A recycled component starts its new life as a fresh one would; its fields are copied over after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal virtual void ResetForReuse(bool enabled)
    {
        // A waiting copy is in no world and no list: nothing keeps a copy of its live state to be told.
        _destroyed = false;
        DestroyQueued = false;
        _enabled = enabled;
    }

    /// <summary>A copy made ahead of need takes now what its first life would make (a buffer of its size).</summary>
    internal virtual void ReadyAhead() { }

    private protected virtual void OnEnabledFlagChanged() { }

    /// <summary>Destroyed, or its object destroyed, turned on or off: what keeps a copy of <see cref="IsActiveAndEnabled"/> looks again.</summary>
    internal virtual void LiveStateChanged() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
}
