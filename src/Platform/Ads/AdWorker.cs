using System.Diagnostics;

namespace HerdRun.Platform;

/// <summary>
/// The ad networks' own thread: runs timed callbacks when they are due, in due order (ties in the order they were
/// handed over). It starts with the first callback and never runs anything on the caller's thread.
/// </summary>
public sealed class AdWorker(GameLog log) : IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (long Due, long Sequence)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Thread? _thread;
    private long _sequence;
    private bool _busy;
    private bool _stopped;

    /// <summary>The worker thread's managed id; -1 before it has started.</summary>
    public int ThreadId => _thread?.ManagedThreadId ?? -1;

    public void After(double seconds, Action action)
    {
        long due = _clock.ElapsedTicks + (long)(Math.Max(0, seconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_stopped) return;
            _queue.Enqueue(action, (due, _sequence++));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Ad network callbacks" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until nothing is due and nothing runs (later callbacks may wait on); false if that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        lock (_gate)
        {
            while (_busy || (_queue.TryPeek(out _, out var next) && next.Due <= _clock.ElapsedTicks))
            {
                var left = timeout - until.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(5, left.TotalMilliseconds)));
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action action;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (_queue.TryPeek(out _, out var next))
                    {
                        long wait = next.Due - _clock.ElapsedTicks;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency) + TimeSpan.FromMilliseconds(1));
                    }
                    else Monitor.Wait(_gate);
                }
                action = _queue.Dequeue();
                _busy = true;
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A listener that throws mustn't take the network's thread down with it.
                log.Error($"ad network callback failed: {e.GetType().Name}: {e.Message}");
            }
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopped = true;
            _queue.Clear();
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        if (thread is not null && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(2));
    }
}
