/*
 * Times PhysicsStage.Step beside two plain reads of volume centres, with one stage built per N and
 * shared by every iteration, so its bodies keep moving on from step to step.
 */
using BenchmarkDotNet.Attributes;

namespace HerdRun.Bench;

/// <summary>One physics step of <see cref="PhysicsStage"/>, beside its two floors.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    /// <summary>
    /// Members only: N / 10 enemies come on top, so 10,000 makes 11,000 volumes.
    /// </summary>
    [Params(1_000, 10_000)]
    public int N;

    private PhysicsStage _stage = null!;

    [GlobalSetup]
    public void Setup() => _stage = new PhysicsStage(N);

    [GlobalCleanup]
    public void Cleanup() => _stage.Dispose();

    [Benchmark(Baseline = true, Description = "floor: read every volume's world centre through its parents")]
    public float ReadPositions() => _stage.ReadThroughParents();

    [Benchmark(Description = "true floor: one pass over a flat array of the centres")]
    public float ReadFlatArray() => _stage.ReadFlatArray();

    [Benchmark(Description = "one physics step")]
    public void PhysicsStep() => _stage.Step();
}
