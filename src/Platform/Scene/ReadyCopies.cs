using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// The copies of one recycled template waiting for a life. Those that came back last go first: the volley swept a few
/// frames ago is still warm in cache, while copies made ahead, or back since long before, are cold. A batch (what one
/// sweep laid by) goes in the order it came back, so the engine's lists still walk memory forward.
/// </summary>
internal sealed class ReadyCopies
{
    // Batches one after another, the newest last; the newest is handed out from _next on.
    private readonly List<SceneObject> _returned = new();
    private readonly List<int> _batchStarts = new();
    private int _next;
    private int _batch = -1;
    private readonly Queue<SceneObject> _ahead = new();

    public int Count => _returned.Count - (_batchStarts.Count > 0 ? _next - _batchStarts[^1] : 0) + _ahead.Count;

    /// <summary>A copy back from its life; copies that come back with the same <paramref name="batch"/> form one batch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Return(SceneObject copy, int batch)
    {
        if (batch != _batch)
        {
            // What is left of the newest batch closes up, so every older batch is whole from its start.
            if (_batchStarts.Count > 0)
            {
                int start = _batchStarts[^1];
                _returned.RemoveRange(start, _next - start);
            }
            _batchStarts.Add(_returned.Count);
            _next = _returned.Count;
            _batch = batch;
        }
        _returned.Add(copy);
    }

    /// <summary>A copy made ahead of need: handed out only when none that came back is waiting.</summary>
    public void AddAhead(SceneObject copy) => _ahead.Enqueue(copy);

    public void EnsureCapacity(int count)
    {
        _returned.EnsureCapacity(count);
        _ahead.EnsureCapacity(count);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryTake(out SceneObject copy)
    {
        if (_batchStarts.Count == 0) return _ahead.TryDequeue(out copy!);
        copy = _returned[_next++];
        if (_next == _returned.Count)
        {
            int start = _batchStarts[^1];
            _returned.RemoveRange(start, _returned.Count - start);
            _batchStarts.RemoveAt(_batchStarts.Count - 1);
            _next = _batchStarts.Count > 0 ? _batchStarts[^1] : 0;
            _batch = -1;
        }
        return true;
    }
}
