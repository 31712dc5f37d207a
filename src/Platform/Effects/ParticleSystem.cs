using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HerdRun.Platform;

/// <summary>A burst of small camera-facing quads that fly out, fall and fade: blood, flashes, the crowd's pulse.</summary>
[RunsIn(FrameStage.LateWork)]
public sealed class ParticleSystem : Component, IStageWork
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    public Rgba Color = Rgba.White;
    public float StartSize = 0.25f;
    public float Lifetime = 0.6f;
    public float Speed = 3f;
    public float Gravity = 6f;
    /// <summary>Particles emitted by <see cref="Play"/> at once.</summary>
    public int BurstOnPlay = 12;
    /// <summary>Particles per second while playing (0: bursts only).</summary>
    public float Rate;
    public bool PlayOnCreate;
    /// <summary>Drawn by adding light (sparks, glows) rather than by covering what is behind.</summary>
    public bool Additive;
    public int MaxParticles = 256;
    /// <summary>The object ends once its burst is over (played, nothing left in the air, not emitting).</summary>
    public bool EndWhenDone;

    private const uint NoiseSeed = 0x9E3779B9;

    [NotCopied, ResetOnReuse] private readonly List<Particle> _particles = new();
    [NotCopied, ResetOnReuse] private bool _playing;
    [NotCopied, ResetOnReuse] private float _rateCarry;
    [NotCopied, ResetOnReuse] private uint _noise = NoiseSeed;
    [NotCopied, ResetOnReuse] private bool _autoPlayed;
    [NotCopied, ResetOnReuse] private bool _played;

    public bool IsPlaying => _playing;
    public IReadOnlyList<Particle> Particles => _particles;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Emit(int count) => Emit(count, Transform.Position);

    /// <summary>Emits from <paramref name="origin"/>, a world point its caller has worked out already (often its own place).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Emit(int count, Vector3 origin)
    {
        // One buffer of a burst's size from the start, rather than three grown on the way.
        int wanted = Math.Min(MaxParticles, _particles.Count + Math.Max(count, BurstOnPlay));
        if (_particles.Capacity < wanted) _particles.Capacity = wanted;
        int seeded = Math.Min(count, MaxParticles);
        if (_noise == NoiseSeed && _particles.Count == 0 && seeded > 0 && TakeSeededBurst(seeded, origin)) return;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(NextParticle(origin));
    }

    private Particle NextParticle(Vector3 origin)
    {
        var dir = new Vector3(Noise() * 2 - 1, Noise() * 0.8f + 0.4f, Noise() * 2 - 1);
        if (dir.LengthSquared() > 0) dir = Vector3.Normalize(dir);
        return new Particle
        {
            Position = origin,
            Velocity = dir * Speed * (0.5f + Noise() * 0.5f),
            Life = Lifetime * (0.7f + Noise() * 0.3f),
            Size = StartSize * (0.7f + Noise() * 0.6f),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TakeSeededBurst(int count, Vector3 origin)
    {
        if (Object.Engine?.Bursts is not { } bursts) return false;
        var burst = bursts.Find(Speed, Lifetime, StartSize, count);
        if (burst is null)
        {
            var drawn = new Particle[count];
            for (int i = 0; i < count; i++) drawn[i] = NextParticle(Vector3.Zero);
            burst = bursts.Keep(Speed, Lifetime, StartSize, drawn, _noise);
            _noise = NoiseSeed;
            if (burst is null) return false;
        }
        int at = _particles.Count;
        CollectionsMarshal.SetCount(_particles, at + count);
        var into = CollectionsMarshal.AsSpan(_particles).Slice(at);
        burst.Particles.CopyTo(into);
        for (int i = 0; i < into.Length; i++) into[i].Position = origin;
        _noise = burst.NoiseAfter;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play() => PlayFrom(Transform.Position);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlayFrom(Vector3 origin)
    {
        _playing = true;
        _played = true;
        Emit(BurstOnPlay, origin);
    }

    public void Stop() => _playing = false;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IStageWork.Run(GameTime time) => Simulate(time.FrameTime);

    internal override void ReadyAhead() => _particles.Capacity = Math.Max(0, Math.Min(MaxParticles, BurstOnPlay));

    // A recycled copy keeps its particle buffer and starts its next life empty, as a fresh one would.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void ResetForReuse(bool enabled)
    {
        base.ResetForReuse(enabled);
        _particles.Clear();
        _playing = false;
        _rateCarry = 0;
        _noise = NoiseSeed;
        _autoPlayed = false;
        _played = false;
    }

    // Stage work of thousands of new bursts in the step two crowds meet: compiled for speed from its first call, as the
    // engine's other burst paths.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Simulate(float dt) => Simulate(dt, null);

    /// <summary>A frame of stage work run late, from where the object stood when that frame's work ran.</summary>
    internal void SimulateFrom(float dt, Vector3 origin) => Simulate(dt, origin);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Simulate(float dt, Vector3? origin)
    {
        if (PlayOnCreate && !_autoPlayed)
        {
            _autoPlayed = true;
            PlayFrom(origin ?? Transform.Position);
        }
        if (_playing && Rate > 0 && Object.ActiveInHierarchy)
        {
            _rateCarry += Rate * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n, origin ?? Transform.Position);
        }
        // In place: a burst's drops are moved where they lie rather than copied out and back. Going from the end, a
        // removal shifts only drops already moved, so the view over the buffer stays true for the rest.
        var drops = CollectionsMarshal.AsSpan(_particles);
        for (int i = drops.Length - 1; i >= 0; i--)
        {
            ref var p = ref drops[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (EndWhenDone && _played && _particles.Count == 0 && !(_playing && Rate > 0) && Object.Engine is { } engine)
            engine.Destroy(Object);
    }

    // Particles only need to look random, and must repeat exactly from run to run.
    private float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0xFFFFFF;
    }

    // A clash's first bursts are the first to take a shared burst, into the first buffers of their kind.
    [WarmUp]
    private static void WarmUp()
    {
        var bursts = new SeededBursts();
        bursts.Find(1f, 1f, 1f, 2);
        var burst = bursts.Keep(1f, 1f, 1f, new Particle[2], NoiseSeed)!;
        bursts.Find(1f, 1f, 1f, 2);
        bursts.Find(2f, 1f, 1f, 2);
        var drops = new List<Particle> { Capacity = 4 };
        CollectionsMarshal.SetCount(drops, 2);
        burst.Particles.CopyTo(CollectionsMarshal.AsSpan(drops));
        drops.Add(default);
        drops.RemoveAt(0);
        drops.Clear();
    }
}
