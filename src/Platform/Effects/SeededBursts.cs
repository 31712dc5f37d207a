namespace HerdRun.Platform;

/// <summary>
/// A burst that starts from the particle noise's seed draws the same numbers every time: a crowd's thousand
/// blood bursts of one look share one worked-out burst and differ only in where they start.
/// </summary>
internal static class SeededBursts
{
    public sealed record Burst(ParticleSystem.Particle[] Particles, uint NoiseAfter);

    private readonly record struct Key(int Speed, int Lifetime, int StartSize, int Count);

    // Looks are few; a scene that makes looks without end only stops sharing.
    private const int Most = 64;
    [ThreadStatic] private static Dictionary<Key, Burst>? _bursts;

    public static Burst? Find(float speed, float lifetime, float startSize, int count) =>
        _bursts is { } bursts && bursts.TryGetValue(KeyOf(speed, lifetime, startSize, count), out var b) ? b : null;

    /// <summary>Keeps a burst just drawn from the seed; null when too many looks are kept already.</summary>
    public static Burst? Keep(float speed, float lifetime, float startSize, ParticleSystem.Particle[] drawn, uint noiseAfter)
    {
        var bursts = _bursts ??= new Dictionary<Key, Burst>();
        if (bursts.Count >= Most) return null;
        var burst = new Burst(drawn, noiseAfter);
        bursts[KeyOf(speed, lifetime, startSize, drawn.Length)] = burst;
        return burst;
    }

    // By bits, so two looks that differ only in the sign of a zero stay apart.
    private static Key KeyOf(float speed, float lifetime, float startSize, int count) =>
        new(BitConverter.SingleToInt32Bits(speed), BitConverter.SingleToInt32Bits(lifetime), BitConverter.SingleToInt32Bits(startSize), count);
}
