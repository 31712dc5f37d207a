using System.Numerics;

namespace HerdRun.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger this frame, in reference pixels of a 1080 × 1920 portrait screen (origin top-left, y down).</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
