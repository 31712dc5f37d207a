using System.Collections.Concurrent;

namespace HerdRun.Platform;

/// <summary>
/// Hands work from background threads (loaders, audio callbacks) to the main thread,
/// which runs it once per frame through <see cref="RunPending"/>.
/// </summary>
public sealed class MainThreadExecutor
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly GameLog _log;

    public MainThreadExecutor(GameLog log)
    {
        _log = log;
    }

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>Runs everything queued so far, in order; one failing action doesn't stop the rest.</summary>
    public void RunPending()
    {
        // Only drain what was there at the start, so an action that re-enqueues itself can't stall the frame.
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Error($"main-thread action failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
