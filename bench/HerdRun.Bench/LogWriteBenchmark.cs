/*
 * Compares the same Info call on a GameLog with a file path and on one given null, so the
 * difference is what the file adds for the caller. Both logs live for the whole run.
 */
using BenchmarkDotNet.Attributes;
using HerdRun.Platform;

namespace HerdRun.Bench;

/// <summary>What a log line costs the thread that writes it, with the file written by the log's own thread.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LogWriteBenchmark
{
    private string _dir = "";
    private GameLog _toFile = null!, _inMemory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("herdrun-logbench-").FullName;
        _toFile = new GameLog(Path.Combine(_dir, "herdrun.log"), echoToStderr: false);
        _inMemory = new GameLog(null, echoToStderr: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both logs are disposed before the directory is deleted, because the file log's own
        // thread writes inside it.
        _toFile.Dispose();
        _inMemory.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "floor: a line kept in memory only")]
    public void InMemory() => _inMemory.Info("Stored level 99 is not one of 0..13; playing level 0.");

    [Benchmark(Description = "a line that also goes to the file")]
    public void ToFile() => _toFile.Info("Stored level 99 is not one of 0..13; playing level 0.");
}
