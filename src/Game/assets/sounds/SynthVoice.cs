namespace HerdRun.Game;

/// <summary>Oscillators, envelopes and small filters the synthesized clips are built from.</summary>
internal static class SynthVoice
{
    public const int SampleRate = 44100;
    public const float Dt = 1f / SampleRate;
    private const float TwoPi = 2f * MathF.PI;

    public static int ToSamples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Exponential glide, so a sweep sounds even to the ear from start to end.</summary>
    public static float Glide(float from, float to, float progress) => from * MathF.Pow(to / from, progress);

    public static float Advance(float phase, float hz)
    {
        phase += hz * Dt;
        return phase - MathF.Floor(phase);
    }

    public static float Sine(float phase) => MathF.Sin(TwoPi * phase);

    /// <summary>Starts at 0 on phase 0, so a note can begin without a step.</summary>
    public static float Triangle(float phase)
    {
        float shifted = phase + 0.25f;
        shifted -= MathF.Floor(shifted);
        return 1f - 4f * MathF.Abs(shifted - 0.5f);
    }

    // PolyBLEP rounds off the jumps of saw and square; the naive versions alias into a harsh fizz.
    public static float Saw(float phase, float phaseStep) => 2f * phase - 1f - PolyBlep(phase, phaseStep);

    public static float Square(float phase, float phaseStep)
    {
        float half = phase + 0.5f;
        half -= MathF.Floor(half);
        return (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, phaseStep) - PolyBlep(half, phaseStep);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Linear attack, exponential decay, and a short ramp to zero at the note's end.</summary>
    public static float NoteEnvelope(float t, float length, float attack, float decayTau, float release)
    {
        float level = t < attack ? t / attack : MathF.Exp(-(t - attack) / decayTau);
        float left = length - t;
        return left < release ? level * MathF.Max(left, 0f) / release : level;
    }

    /// <summary>Mixes one note into <paramref name="buffer"/>; timbre picks the waveform.</summary>
    public static void AddNote(float[] buffer, int start, float hz, float length, Timbre timbre, float amplitude,
        float decayTau, float attack = 0.004f, float release = 0.02f)
    {
        int count = Math.Min(ToSamples(length), buffer.Length - start);
        int attackEnd = ToSamples(attack);
        int releaseStart = ToSamples(length - release);
        // The same curve as NoteEnvelope, stepped by multiplication: the music mixes hundreds of notes.
        float decayPerSample = MathF.Exp(-Dt / decayTau);
        float decay = 1f;
        float step = hz * Dt;
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float level = i < attackEnd ? (float)i / attackEnd : decay *= decayPerSample;
            if (i >= releaseStart)
                level *= (float)(count - i) / (count - releaseStart);

            float wave = timbre switch
            {
                Timbre.Sine => Sine(phase),
                Timbre.Triangle => Triangle(phase),
                _ => 0.35f * Square(phase, step) + 0.65f * Triangle(phase),
            };
            buffer[start + i] += amplitude * level * wave;
            phase = Advance(phase, hz);
        }
    }

    /// <summary>Raised-cosine ramps at both ends, so the clip starts and stops on silence.</summary>
    public static void FadeEdges(float[] samples, float fadeIn, float fadeOut)
    {
        int inCount = Math.Min(ToSamples(fadeIn), samples.Length);
        for (int i = 0; i < inCount; i++)
            samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / inCount);

        int outCount = Math.Min(ToSamples(fadeOut), samples.Length);
        for (int i = 0; i < outCount; i++)
            samples[samples.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / outCount);
    }

    /// <summary>Scales the clip so its loudest sample sits exactly at <paramref name="peak"/>.</summary>
    public static void NormalizePeak(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f)
            return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= gain;
    }

    /// <summary>
    /// Folds everything that rang past the loop's end back onto its start, as if the loop had
    /// already played once: the result is periodic, so last sample runs straight into the first.
    /// </summary>
    public static float[] FoldIntoLoop(float[] rendered, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < rendered.Length; i++)
            loop[i % loopLength] += rendered[i];
        return loop;
    }
}

internal enum Timbre
{
    Sine,
    Triangle,
    /// <summary>Square/triangle blend: bright but not buzzy.</summary>
    Bright,
}

/// <summary>Xorshift32: fixed seed, same noise every run on every machine.</summary>
internal struct NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 8388608f) - 1f;
    }
}

/// <summary>One-pole low-pass; its complement is a gentle high-pass.</summary>
internal struct OnePole(float cutoffHz)
{
    private readonly float _coefficient = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SynthVoice.SampleRate);
    private float _state;

    public float LowPass(float x) => _state += _coefficient * (x - _state);

    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>Resonant band-pass (RBJ biquad, 0 dB peak); retunable per sample for sliding formants.</summary>
internal struct BandPass
{
    private float _b0, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public void Tune(float centerHz, float q)
    {
        float w0 = 2f * MathF.PI * centerHz / SynthVoice.SampleRate;
        float alpha = MathF.Sin(w0) / (2f * q);
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b2 = -alpha / a0;
        _a1 = -2f * MathF.Cos(w0) / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
