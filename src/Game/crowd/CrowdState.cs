namespace HerdRun.Game;

/// <summary>What a gate does to the crowd.</summary>
public enum GateEffect
{
    Adds,
    Removes,
    /// <summary>The gate asked for more than the crowd had: it takes a single member.</summary>
    RemovesOne,
    Nothing,
}

/// <summary>
/// The crowd's count and the amount of the last gate it passed (which a divide gate reads): the gate
/// arithmetic the crowd applies and the bot predicts with.
/// </summary>
public readonly record struct CrowdState(int Count, int Total)
{
    public bool Alive => Count > 0;

    /// <summary>The crowd after a gate of <paramref name="kind"/> with number <paramref name="n"/>, and what the gate did.</summary>
    public (CrowdState After, GateEffect Effect) Pass(string kind, int n) => kind switch
    {
        Tags.Add => (new(Count + n, n), GateEffect.Adds),
        Tags.Subtract when Count < n => (new(Count - 1, n), GateEffect.RemovesOne),
        Tags.Subtract => (new(Count - n, n), GateEffect.Removes),
        Tags.Multiply => (new(Count * n, Count * n - Count), GateEffect.Adds),
        // A divide gate compares the crowd with the last gate's amount, before reading its own number.
        Tags.Divide when Count < Total => (this with { Count = Count - 1 }, GateEffect.RemovesOne),
        // Nothing divides by zero: the gate is passed and the crowd stays as it is.
        Tags.Divide when n == 0 => (this, GateEffect.Nothing),
        Tags.Divide => (new(Count - Count / n, n), GateEffect.Removes),
        _ => (this, GateEffect.Nothing),
    };

    /// <summary>The crowd after one gate.</summary>
    public CrowdState Through(string kind, int n) => Pass(kind, n).After;
}
