namespace HerdRun.Platform;

/// <summary>The seven stages of a frame, in the order <see cref="Engine.Step"/> runs them.</summary>
public enum FrameStage
{
    /// <summary>Read input; the on-screen controls take their presses and shortcuts.</summary>
    Input,
    /// <summary>First-frame calls, by execution order, then scene order.</summary>
    FirstFrames,
    /// <summary>Fixed steps of scaled time: physics-step calls, body movement, triggers.</summary>
    Physics,
    /// <summary>Actions handed over from other threads, then per-frame calls.</summary>
    FrameCalls,
    /// <summary>Timed routines, then repeating calls.</summary>
    Timers,
    /// <summary>Tweens, then the clocks and simulations of the component kinds that run here.</summary>
    LateWork,
    /// <summary>Destroys that are due, then a pending scene load.</summary>
    EndOfFrame,
}

/// <summary>
/// Puts a component kind's work (an animation clock, a particle simulation) into a stage of every frame.
/// The engine runs it once a frame after the stage's own work, kind by kind in the order the kinds first
/// appeared, each kind's components in creation order; kinds of one stage must not depend on each other's
/// order. A subclass runs with the kind that names the stage.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunsInAttribute(FrameStage stage) : Attribute
{
    public FrameStage Stage { get; } = stage;
}

/// <summary>The work of a component kind marked <see cref="RunsInAttribute"/>.</summary>
public interface IStageWork
{
    void Run(GameTime time);
}
