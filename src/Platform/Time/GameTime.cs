namespace HerdRun.Platform;

/// <summary>The clocks: frame time and game time are scaled by the time scale; real time is not.</summary>
public sealed class GameTime
{
    public const float PhysicsStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time this frame (the physics step while physics runs).</summary>
    public float FrameTime { get; internal set; }

    /// <summary>Seconds of real time this frame, unscaled and unclamped.</summary>
    public float RealFrameTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public float GameSeconds => (float)GameClock;

    /// <summary>Real seconds since the engine started.</summary>
    public float RealSeconds => (float)RealClock;

    public int FrameCount { get; private set; }

    /// <summary>The longest real step a single frame may take, so a stall doesn't fling the crowd forward.</summary>
    public float MaximumFrameTime { get; set; } = 0.1f;

    /// <summary>Global time scale; 0 pauses frame time, physics, routines, repeating calls and delayed destroys.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal double GameClock { get; private set; }
    internal double RealClock { get; private set; }
    internal float ScaledFrameTime { get; private set; }

    internal void BeginFrame(float realElapsed)
    {
        if (realElapsed < 0 || float.IsNaN(realElapsed)) realElapsed = 0;
        RealFrameTime = realElapsed;
        RealClock += realElapsed;
        ScaledFrameTime = MathF.Min(realElapsed, MaximumFrameTime) * _timeScale;
        GameClock += ScaledFrameTime;
        FrameTime = ScaledFrameTime;
        FrameCount++;
    }
}
