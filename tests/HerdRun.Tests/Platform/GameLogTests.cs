/*
 * Checks GameLog with real files: many threads writing at once, and a path that can't be opened.
 * xUnit makes a new instance for each test, so each has its own folder, removed by Dispose.
 */
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

public sealed class GameLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "herdrun-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Delete throws when the folder is missing.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ManyThreads_WriteWholeLines_ToTheFile_AndMemoryKeepsTheNewest2000()
    {
        string path = Path.Combine(_folder, "logs", "game.log"); // folder doesn't exist yet
        // 8 × 500 gives 4000 lines, 4001 with the error, well past the 2000 kept in memory.
        const int threads = 8, perThread = 500;

        // The block ends before the file is read, so the log is closed by then.
        using (var log = new GameLog(path, echoToStderr: false))
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, thread =>
            {
                for (int i = 0; i < perThread; i++)
                    log.Info($"thread {thread} line {i}");
            });
            log.Error("last");

            Assert.Equal(GameLog.MaxLinesInMemory, log.Lines.Count);
            Assert.EndsWith("ERROR last", log.Lines[^1]);
            Assert.True(log.HasErrors);
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(threads * perThread + 1, lines.Length);
        // The stamp is 12 characters and a space, hence the cut at 13 below.
        Assert.All(lines, line => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} (INFO thread \d line \d+|ERROR last)$", line));
        // Every message exactly once: none lost or torn by a race.
        Assert.Equal(threads * perThread, lines.Select(line => line[13..]).Where(m => m.StartsWith("INFO")).Distinct().Count());
    }

    [Fact]
    public void UnopenableFile_FallsBackToMemoryAndStderr_AndWarnOnceWarnsOnce()
    {
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "not-a-folder");
        // A file where the path needs a folder makes opening fail.
        File.WriteAllText(blocker, "");

        using var log = new GameLog(Path.Combine(blocker, "game.log"), echoToStderr: false);
        log.WarnOnce("missing-texture", "texture missing");
        log.WarnOnce("missing-texture", "texture missing");
        log.Info("still running");

        // Exactly two lines: the repeated key added nothing, and a warning doesn't count as an
        // error.
        Assert.Collection(log.Lines,
            line => Assert.EndsWith("WARN texture missing", line),
            line => Assert.EndsWith("INFO still running", line));
        Assert.False(log.HasErrors);
    }
}
