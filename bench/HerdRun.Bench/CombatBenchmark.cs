/*
 * Times five crowd scenes by stepping a CombatStage through 60 frames and noting the slowest one.
 * For each iteration the setup whose Target names the benchmark builds the stage, RunFrames steps
 * it, and TearDown prints the worst frame and the engine's profile, then disposes the stage. They
 * share _stage, _worstTicks and _running, so that order must hold. Stepping changes the stage,
 * which is why each iteration gets a new one and invokes the benchmark once.
 */
using BenchmarkDotNet.Attributes;
using static HerdRun.Bench.CombatStage;

namespace HerdRun.Bench;

/// <summary>
/// The combat stages, one simulated frame per operation, averaged over one second of play from a freshly
/// built stage. BenchmarkDotNet collects between iterations, which hides most of the collector's cost: the
/// frame harness (--frames) runs long without collections and reports worst frames and garbage too.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
[MemoryDiagnoser]
public class CombatBenchmark
{
    /// <summary>
    /// Both the loop's length and OperationsPerInvoke, so results are per frame: a 120 ms
    /// invocation reports as 2 ms.
    /// </summary>
    private const int Frames = 60;

    [Params(1_000, 5_000)]
    public int N;

    private CombatStage _stage = null!;
    private long _worstTicks;
    private string _running = "";

    [IterationSetup(Target = nameof(CrowdRunningAlone))]
    public void SetUpRunningAlone() => _stage = new CombatStage(Kind.CrowdRunningAlone, N);

    [IterationSetup(Target = nameof(CrowdMeetsEnemyCrowd))]
    public void SetUpClash() => _stage = new CombatStage(Kind.CrowdMeetsEnemyCrowd, N);

    [IterationSetup(Target = nameof(GridStandingAlone))]
    public void SetUpGridAlone() => _stage = new CombatStage(Kind.GridStandingAlone, N);

    [IterationSetup(Target = nameof(GridFiringAlone))]
    public void SetUpGridFiring() => _stage = new CombatStage(Kind.GridFiringAlone, N);

    [IterationSetup(Target = nameof(WaveUnderFire))]
    public void SetUpWave() => _stage = new CombatStage(Kind.WaveUnderFire, N);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CrowdRunningAlone() => RunFrames();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CrowdMeetsEnemyCrowd() => RunFrames();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void GridStandingAlone() => RunFrames();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void GridFiringAlone() => RunFrames();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WaveUnderFire() => RunFrames();

    [IterationCleanup]
    public void TearDown()
    {
        // Stopwatch ticks become milliseconds here: at a frequency of 1,000,000,000, a worst of
        // 16,600,000 ticks prints 16.60.
        Console.WriteLine($"// worst frame {_running} N={N}: {_worstTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F2} ms");
        Console.WriteLine($"// profile {_running} N={N}: {_stage.Engine.Profile}");
        _stage.Dispose();
    }

    /// <summary>
    /// The compiler fills in the calling benchmark's name, so TearDown can label its lines.
    /// </summary>
    private void RunFrames([System.Runtime.CompilerServices.CallerMemberName] string name = "")
    {
        _running = name;
        _worstTicks = 0;
        // Building the stage already stepped the engine; resetting keeps those frames out of the
        // printed profile.
        _stage.Engine.Profile.Reset();
        for (int i = 0; i < Frames; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            _stage.Step();
            _worstTicks = Math.Max(_worstTicks, System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
    }
}
