namespace HerdRun.Game.Autoplay;

/// <summary>What the bot predicts of the crowd: its count and the amount of the last gate (which a divide gate reads).</summary>
public readonly record struct CrowdState(int Count, int Total)
{
    public bool Alive => Count > 0;

    /// <summary>The crowd after one gate, by the same arithmetic the crowd uses.</summary>
    public CrowdState Through(string kind, int n) => kind switch
    {
        Tags.Add => new(Count + n, n),
        Tags.Subtract => Count < n ? this with { Count = Count - 1, Total = n } : new(Count - n, n),
        Tags.Multiply => new(Count * n, Count * n - Count),
        Tags.Divide when Count < Total => this with { Count = Count - 1 },
        Tags.Divide when n == 0 => this,
        Tags.Divide => new(Count - Count / n, n),
        _ => this,
    };
}
