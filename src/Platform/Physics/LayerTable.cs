namespace HerdRun.Platform;

/// <summary>
/// Which collision layers meet. Every layer meets every layer until told otherwise;
/// the rule is symmetric.
/// </summary>
public sealed class LayerTable
{
    public const int LayerCount = 32;
    public const int MaxLayer = LayerCount - 1;

    // Bit b of _meets[a] says whether layer a meets layer b.
    private readonly uint[] _meets = new uint[LayerCount];

    public LayerTable() => Array.Fill(_meets, uint.MaxValue);

    public void SetMeet(int a, int b, bool meet)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (meet)
        {
            _meets[a] |= 1u << b;
            _meets[b] |= 1u << a;
        }
        else
        {
            _meets[a] &= ~(1u << b);
            _meets[b] &= ~(1u << a);
        }
    }

    /// <summary>Layers outside 0..31 meet nothing.</summary>
    public bool Meets(int a, int b) =>
        (uint)a <= MaxLayer && (uint)b <= MaxLayer && (_meets[a] & (1u << b)) != 0;

    /// <summary>Bit b is set when layer <paramref name="a"/> meets layer b; 0 for a layer outside 0..31.</summary>
    public uint MeetMask(int a) => (uint)a <= MaxLayer ? _meets[a] : 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > MaxLayer)
            throw new ArgumentOutOfRangeException(name, layer, $"Layer must be 0..{MaxLayer}.");
    }
}
