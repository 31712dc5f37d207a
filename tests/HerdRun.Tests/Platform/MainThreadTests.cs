/*
 * Queues actions from a worker thread, then steps the host once on the test's own thread and
 * checks their order, their thread and the logged failure.
 */
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

public class MainThreadTests
{
    [Fact]
    public void Actions_from_other_threads_run_on_the_main_thread_at_the_next_frame_in_order_and_a_failure_is_logged()
    {
        using var host = new HeadlessHost().Load("T", _ => { });
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The lambdas would share the loop's one i and all read 100 by the time they run.
                int v = i;
                host.Engine.MainThread.Enqueue(() => ran.Add((v, Environment.CurrentManagedThreadId)));
                // Queued right after value 50, so values 51 to 99 show that the throw doesn't stop
                // later actions.
                if (i == 50) host.Engine.MainThread.Enqueue(() => throw new InvalidOperationException("ad callback broke"));
            }
        });
        worker.Start();
        worker.Join();
        Assert.Empty(ran); // nothing runs until the main thread's next frame

        host.Step();
        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.Contains(host.LogLines, l => l.Contains("ERROR") && l.Contains("ad callback broke"));
    }
}
