using System.Diagnostics;
using System.Globalization;

namespace HerdRun.Bench;

/// <summary>
/// Frames as a player gets them: one long run per stage with no collections forced between frames, so the
/// collector's pauses land in the frames that caused them. Reports the mean, the 99th percentile and the
/// worst frame, the frames with a tap on their own, and the bytes each frame allocated.
///   --frames [COUNT]   every stage, COUNT frames each (600 by default)
///   --only TEXT        only the stages whose name holds TEXT
///   --ci               a few seconds: the clash and the firing at 1,000 and 5,000 and the physics step at
///                      10,000, failing (exit code 1) when a frame allocates more than the budget
/// </summary>
public static class FrameHarness
{
    /// <summary>Bytes a steady frame may allocate on average, and in any one frame.</summary>
    public const long MeanBudgetBytes = 1024;
    public const long FrameBudgetBytes = 64 * 1024;

    private const int CiFrames = 120;

    public static int Run(string[] args)
    {
        bool ci = args.Contains("--ci");
        int frames = ci ? CiFrames : 600;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int asked) && asked > 0) frames = asked;

        var results = new List<Result>();
        var stages = ci
            ? new (string, Func<Result>)[]
            {
                ("physics step, 10,000 + 1,000", () => Physics(10_000, frames)),
                ("clash N=1000", () => Combat(CombatStage.Kind.CrowdMeetsEnemyCrowd, 1_000, frames, ci)),
                ("clash N=5000", () => Combat(CombatStage.Kind.CrowdMeetsEnemyCrowd, 5_000, frames, ci)),
                ("grid firing N=1000", () => Combat(CombatStage.Kind.GridFiringAlone, 1_000, frames, ci)),
                ("grid firing N=5000", () => Combat(CombatStage.Kind.GridFiringAlone, 5_000, frames, ci)),
            }
            : new (string, Func<Result>)[]
            {
                ("physics step, 10,000 + 1,000", () => Physics(10_000, frames)),
                ("running alone N=5000", () => Combat(CombatStage.Kind.CrowdRunningAlone, 5_000, frames, ci)),
                ("clash N=1000", () => Combat(CombatStage.Kind.CrowdMeetsEnemyCrowd, 1_000, frames, ci)),
                ("clash N=5000", () => Combat(CombatStage.Kind.CrowdMeetsEnemyCrowd, 5_000, frames, ci)),
                ("grid standing N=5000", () => Combat(CombatStage.Kind.GridStandingAlone, 5_000, frames, ci)),
                ("grid firing N=1000", () => Combat(CombatStage.Kind.GridFiringAlone, 1_000, frames, ci)),
                ("grid firing N=5000", () => Combat(CombatStage.Kind.GridFiringAlone, 5_000, frames, ci)),
                ("wave under fire N=5000", () => Combat(CombatStage.Kind.WaveUnderFire, 5_000, frames, ci)),
            };
        int only = Array.IndexOf(args, "--only");
        string? filter = only >= 0 && only + 1 < args.Length ? args[only + 1] : null;
        foreach (var (name, run) in stages)
        {
            if (filter is not null && !name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            var r = run() with { Name = name };
            results.Add(r);
            Console.WriteLine(r.Line());
        }
        if (!ci) return 0;

        var over = results.Where(r => r.MeanBytes > MeanBudgetBytes || r.WorstBytes > FrameBudgetBytes).ToList();
        foreach (var r in over)
            Console.WriteLine(Invariant($"OVER BUDGET: {r.Name} allocates {r.MeanBytes:F0} B a frame on average (budget {MeanBudgetBytes}), {r.WorstBytes} B in its worst frame (budget {FrameBudgetBytes})"));
        Console.WriteLine(over.Count == 0 ? "allocation budget: ok" : "allocation budget: FAILED");
        return over.Count == 0 ? 0 : 1;
    }

    // The budget holds for steady play: in CI each stage first plays a second, long enough that recycled shots
    // come back. The clash's first touch copies a blood burst for each of thousands of new touches, each a first
    // copy that has to be made; the frame harness reports it.
    private const int CiWarmUpFrames = 60;

    private static Result Combat(CombatStage.Kind kind, int n, int frames, bool ci)
    {
        using var stage = new CombatStage(kind, n);
        if (ci) for (int i = 0; i < CiWarmUpFrames; i++) stage.Step();
        int membersBefore = stage.Crowd.herd.Count;
        var r = Measure(frames, stage.Step, () => stage.NextIsTap);
        return r with { Extra = $"members {membersBefore} -> {stage.Crowd.herd.Count}" };
    }

    private static Result Physics(int n, int steps)
    {
        using var stage = new PhysicsStage(n);
        double parents = TimePerCall(() => stage.ReadThroughParents(), steps);
        double flat = TimePerCall(() => stage.ReadFlatArray(), steps);
        var r = Measure(steps, stage.Step, () => false);
        return r with
        {
            Extra = Invariant($"{stage.VolumeCount} volumes; floors: through parents {parents:F3} ms ({r.MeanMs / parents:F1}x), flat array {flat:F4} ms ({r.MeanMs / flat:F0}x)"),
        };
    }

    private static double TimePerCall(Func<float> read, int calls)
    {
        float sink = 0;
        for (int i = 0; i < 20; i++) sink += read();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++) sink += read();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / calls;
        if (float.IsNaN(sink)) Console.WriteLine("(NaN)");
        return ms;
    }

    private static Result Measure(int frames, Action step, Func<bool> nextIsTap)
    {
        // The stage's own building is not what is measured: start from a clean heap, then never collect again.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var ms = new double[frames];
        var bytes = new long[frames];
        var taps = new List<double>();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        long total = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            bool tap = nextIsTap();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            step();
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (tap) taps.Add(ms[i]);
        }
        double seconds = Stopwatch.GetElapsedTime(total).TotalSeconds;
        var sorted = ms.OrderBy(x => x).ToArray();
        return new Result
        {
            Frames = frames,
            MeanMs = ms.Average(),
            P99Ms = sorted[Math.Clamp((int)Math.Ceiling(0.99 * frames) - 1, 0, frames - 1)],
            WorstMs = sorted[^1],
            TapMeanMs = taps.Count > 0 ? taps.Average() : double.NaN,
            TapWorstMs = taps.Count > 0 ? taps.Max() : double.NaN,
            MeanBytes = bytes.Average(),
            WorstBytes = bytes.Max(),
            Collections = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}",
            PauseMsPerSecond = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds / seconds,
        };
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private sealed record Result
    {
        public string Name { get; init; } = "";
        public int Frames { get; init; }
        public double MeanMs { get; init; }
        public double P99Ms { get; init; }
        public double WorstMs { get; init; }
        public double TapMeanMs { get; init; }
        public double TapWorstMs { get; init; }
        public double MeanBytes { get; init; }
        public long WorstBytes { get; init; }
        public string Collections { get; init; } = "";
        public double PauseMsPerSecond { get; init; }
        public string Extra { get; init; } = "";

        public string Line() =>
            Invariant($"{Name}: {Frames} frames, mean {MeanMs:F3} ms, p99 {P99Ms:F2} ms, worst {WorstMs:F2} ms")
            + (double.IsNaN(TapMeanMs) ? "" : Invariant($", tap frames {TapMeanMs:F2} / worst {TapWorstMs:F2} ms"))
            + Invariant($", {MeanBytes / 1024:F1} KB a frame (worst frame {WorstBytes / 1024.0:F1} KB), collections gen0/1/2 {Collections}, GC pause {PauseMsPerSecond:F1} ms/s; {Extra}");
    }
}
