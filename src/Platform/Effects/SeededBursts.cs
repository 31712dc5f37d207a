using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// A burst that starts from the particle noise's seed draws the same numbers every time: a crowd's thousand
/// blood bursts of one look share one worked-out burst and differ only in where they start. One per engine.
/// </summary>
internal sealed class SeededBursts
{
    public sealed record Burst(ParticleSystem.Particle[] Particles, uint NoiseAfter);

    private readonly record struct Key(int Speed, int Lifetime, int StartSize, int Count)
    {
        public bool Same(Key k) => Speed == k.Speed && Lifetime == k.Lifetime && StartSize == k.StartSize && Count == k.Count;
    }

    // Looks are few; a scene that makes looks without end only stops sharing.
    private const int Most = 64;
    private readonly Dictionary<Key, Burst> _bursts = new();
    // The look asked for last: a clash asks for one look thousands of times in a row.
    private Key _lastKey;
    private Burst? _last;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Burst? Find(float speed, float lifetime, float startSize, int count)
    {
        var key = KeyOf(speed, lifetime, startSize, count);
        if (_last is { } last && _lastKey.Same(key)) return last;
        if (!_bursts.TryGetValue(key, out var b)) return null;
        (_lastKey, _last) = (key, b);
        return b;
    }

    /// <summary>Keeps a burst just drawn from the seed; null when too many looks are kept already.</summary>
    public Burst? Keep(float speed, float lifetime, float startSize, ParticleSystem.Particle[] drawn, uint noiseAfter)
    {
        if (_bursts.Count >= Most) return null;
        var burst = new Burst(drawn, noiseAfter);
        _bursts[KeyOf(speed, lifetime, startSize, drawn.Length)] = burst;
        return burst;
    }

    // By bits, so two looks that differ only in the sign of a zero stay apart.
    private static Key KeyOf(float speed, float lifetime, float startSize, int count) =>
        new(BitConverter.SingleToInt32Bits(speed), BitConverter.SingleToInt32Bits(lifetime), BitConverter.SingleToInt32Bits(startSize), count);
}
