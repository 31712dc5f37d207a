/*
 * Adds up the four back-to-back spans between the five timestamps each Record call brings;
 * averages are worked out only when ToString divides the sums by the frame count.
 */
using System.Diagnostics;

namespace HerdRun.Platform;

/// <summary>Running totals of the time each part of the frame took, for benchmarks and the debug overlay.</summary>
public sealed class FrameProfile
{
    public long Frames { get; private set; }
    public double StartMs { get; private set; }
    public double PhysicsMs { get; private set; }
    public double BehavioursMs { get; private set; }
    public double EndOfFrameMs { get; private set; }
    public double WorstFrameMs { get; private set; }

    public double TotalMs => StartMs + PhysicsMs + BehavioursMs + EndOfFrameMs;

    /// <summary>
    /// Expects raw Stopwatch ticks in ascending order; each inner stamp ends one span and starts
    /// the next.
    /// </summary>
    internal void Record(long t0, long t1, long t2, long t3, long t4)
    {
        Frames++;
        StartMs += Ms(t1 - t0);
        PhysicsMs += Ms(t2 - t1);
        BehavioursMs += Ms(t3 - t2);
        EndOfFrameMs += Ms(t4 - t3);
        WorstFrameMs = Math.Max(WorstFrameMs, Ms(t4 - t0));
    }

    public void Reset()
    {
        Frames = 0;
        StartMs = PhysicsMs = BehavioursMs = EndOfFrameMs = WorstFrameMs = 0;
    }

    public override string ToString()
    {
        // Before the first frame this divides by 1, printing zeros instead of NaN.
        double n = Math.Max(1, Frames);
        return $"{Frames} frames: {TotalMs / n:F3} ms a frame (first frames+input {StartMs / n:F3}, physics {PhysicsMs / n:F3}, " +
               $"behaviours+late {BehavioursMs / n:F3}, end of frame {EndOfFrameMs / n:F3}), worst {WorstFrameMs:F2} ms";
    }

    /// <summary>
    /// The 1000.0 keeps fractions: at 10,000,000 ticks a second, 25,000 ticks give 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
