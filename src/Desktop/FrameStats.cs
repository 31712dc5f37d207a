namespace HerdRun.Desktop;

/// <summary>Frame times over a run (the most recent ones, up to a cap), summarised as median, 99th percentile and late share.</summary>
public sealed class FrameStats(int capacity = 100_000)
{
    /// <summary>A 60 Hz frame's budget: a frame over it is late.</summary>
    public const double BudgetMs = 16.7;

    private readonly double[] _ms = new double[Math.Max(1, capacity)];
    private int _next;

    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        _ms[_next] = milliseconds;
        _next = (_next + 1) % _ms.Length;
        Count = Math.Min(Count + 1, _ms.Length);
    }

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        // Nearest rank: the smallest time that at least p of the frames did not exceed.
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The share (0 to 1) of frames that took longer than <paramref name="limitMs"/>.</summary>
    public double LateShare(double limitMs = BudgetMs)
    {
        if (Count == 0) return 0;
        int late = 0;
        foreach (double ms in _ms.AsSpan(0, Count))
            if (ms > limitMs) late++;
        return late / (double)Count;
    }

    public double Median => Percentile(50);
    public double P99 => Percentile(99);
}
