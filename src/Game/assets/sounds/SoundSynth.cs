using HerdRun.Platform;
using static HerdRun.Game.SynthVoice;

namespace HerdRun.Game;

/// <summary>Every sound in the game, made from oscillators and seeded noise at load time.</summary>
public static partial class SoundSynth
{
    /// <summary>A soldier falls: soft thud and a little squeak. Heard many times a second, so kept quiet and round.</summary>
    public static AudioClip Death()
    {
        var samples = new float[ToSamples(0.25f)];
        var noise = new NoiseSource(0xDEAD1u);
        var thump = new OnePole(600f);
        float thudPhase = 0f, squeakPhase = 0f;
        const float squeakStart = 0.04f, squeakLength = 0.12f;

        for (int i = 0; i < samples.Length; i++)
        {
            float t = i * Dt;

            float thud = Sine(thudPhase) * MathF.Exp(-t / 0.05f)
                + 0.6f * thump.LowPass(noise.Next()) * MathF.Exp(-t / 0.015f);
            thudPhase = Advance(thudPhase, Glide(160f, 55f, MathF.Min(t / 0.12f, 1f)));

            float squeak = 0f;
            float u = (t - squeakStart) / squeakLength;
            if (u is > 0f and < 1f)
            {
                // Up then back down, like a rubber toy being pressed.
                float hump = MathF.Sin(MathF.PI * u);
                squeak = 0.35f * hump * hump * Sine(squeakPhase);
                squeakPhase = Advance(squeakPhase, 1300f + 600f * hump);
            }

            samples[i] = thud + squeak;
        }

        return Finish("Death", samples, peak: 0.45f, fadeIn: 0.002f, fadeOut: 0.02f);
    }

    /// <summary>A shot: a pop of noise over a "pew" that drops fast in pitch.</summary>
    public static AudioClip Boom()
    {
        var samples = new float[ToSamples(0.15f)];
        var noise = new NoiseSource(0xB00Du);
        var popFilter = new OnePole(3000f);
        float pewPhase = 0f, bodyPhase = 0f;

        for (int i = 0; i < samples.Length; i++)
        {
            float t = i * Dt;
            float pewHz = 180f + 1220f * MathF.Exp(-t / 0.03f);
            float pewStep = pewHz * Dt;

            float pew = (0.5f * Square(pewPhase, pewStep) + 0.5f * Triangle(pewPhase)) * MathF.Exp(-t / 0.05f);
            float pop = 0.8f * popFilter.LowPass(noise.Next()) * MathF.Exp(-t / 0.012f);
            float body = 0.5f * Sine(bodyPhase) * MathF.Exp(-t / 0.04f);

            samples[i] = 0.6f * pew + pop + body;
            pewPhase = Advance(pewPhase, pewHz);
            bodyPhase = Advance(bodyPhase, 110f);
        }

        return Finish("Boom", samples, peak: 0.55f, fadeIn: 0.001f, fadeOut: 0.015f);
    }

    /// <summary>A runner hits an obstacle: a cartoon "ooh", a buzzing voice through two sliding formants.</summary>
    public static AudioClip PlayerOoh()
    {
        var samples = new float[ToSamples(0.4f)];
        var low = new BandPass();
        var high = new BandPass();
        float voicePhase = 0f;

        for (int i = 0; i < samples.Length; i++)
        {
            float t = i * Dt;
            float progress = (float)i / samples.Length;

            float vibrato = 1f + 0.02f * MathF.Sin(2f * MathF.PI * 5f * t);
            float pitch = Glide(220f, 160f, progress) * vibrato;
            float buzz = Saw(voicePhase, pitch * Dt);
            voicePhase = Advance(voicePhase, pitch);

            low.Tune(Glide(500f, 430f, progress), 6f);
            high.Tune(Glide(900f, 780f, progress), 8f);
            float vowel = low.Process(buzz) + 0.6f * high.Process(buzz);

            float swell = MathF.Min(t / 0.05f, 1f) * (1f - 0.4f * progress);
            samples[i] = vowel * swell;
        }

        return Finish("PlayerOoh", samples, peak: 0.55f, fadeIn: 0.01f, fadeOut: 0.08f);
    }

    /// <summary>
    /// The crowd made it: a fanfare. Three quick pickups on G, then a held C-major chord with a kettle-drum hit
    /// and a cymbal, and a melody climbing E, G, C over it.
    /// </summary>
    public static AudioClip GameComplete()
    {
        const float length = 1.6f, downbeat = 0.33f;
        var samples = new float[ToSamples(length)];
        for (int n = 0; n < 3; n++)
            AddNote(samples, ToSamples(n * 0.11f), MidiToHz(67), 0.09f, Timbre.Bright, 0.32f, decayTau: 0.08f, release: 0.02f);

        int hit = ToSamples(downbeat);
        float held = length - downbeat;
        foreach (int note in (int[])[48, 60, 64, 67])
            AddNote(samples, hit, MidiToHz(note), held, Timbre.Bright, 0.14f, decayTau: 0.9f, attack: 0.012f, release: 0.3f);
        AddNote(samples, hit, MidiToHz(36), 0.6f, Timbre.Sine, 0.5f, decayTau: 0.18f, attack: 0.002f, release: 0.1f);
        (int note, float at)[] melody = [(76, 0f), (79, 0.16f), (84, 0.32f)];
        foreach (var (note, at) in melody)
        {
            float left = held - at;
            AddNote(samples, hit + ToSamples(at), MidiToHz(note), at < 0.3f ? 0.2f : left, Timbre.Bright, 0.26f,
                decayTau: at < 0.3f ? 0.15f : 0.7f, attack: 0.006f, release: at < 0.3f ? 0.04f : 0.35f);
        }

        // The cymbal: bright noise that rings down over most of a second.
        var noise = new NoiseSource(0xC1A5u);
        var bright = new OnePole(5000f);
        for (int i = hit; i < samples.Length; i++)
        {
            float t = (i - hit) * Dt;
            samples[i] += 0.16f * MathF.Exp(-t / 0.35f) * bright.HighPass(noise.Next());
        }

        return Finish("GameComplete", samples, peak: 0.6f, fadeIn: 0.003f, fadeOut: 0.08f);
    }

    /// <summary>A bad gate: a tone sagging from 660 to 220 Hz with a wobble that deepens as it falls.</summary>
    public static AudioClip Decrease()
    {
        var samples = new float[ToSamples(0.35f)];
        float phase = 0f;

        for (int i = 0; i < samples.Length; i++)
        {
            float t = i * Dt;
            float progress = (float)i / samples.Length;
            float wobble = 1f + 0.015f * (0.3f + progress) * MathF.Sin(2f * MathF.PI * 6f * t);
            float hz = Glide(660f, 220f, progress) * wobble;

            float tone = 0.75f * Triangle(phase) + 0.25f * Square(phase, hz * Dt);
            samples[i] = tone * MathF.Min(t / 0.005f, 1f) * (1f - 0.5f * progress);
            phase = Advance(phase, hz);
        }

        return Finish("Decrease", samples, peak: 0.4f, fadeIn: 0.003f, fadeOut: 0.04f);
    }

    /// <summary>A good gate: a tone climbing 330 to 990 Hz, an octave sparkle trembling on top.</summary>
    public static AudioClip Increase()
    {
        var samples = new float[ToSamples(0.35f)];
        float phase = 0f, sparklePhase = 0f;

        for (int i = 0; i < samples.Length; i++)
        {
            float t = i * Dt;
            float progress = (float)i / samples.Length;
            float hz = Glide(330f, 990f, progress);

            float shimmer = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 24f * t);
            float sparkle = 0.35f * shimmer * Sine(sparklePhase);
            samples[i] = (Triangle(phase) + sparkle) * MathF.Min(t / 0.005f, 1f);

            phase = Advance(phase, hz);
            sparklePhase = Advance(sparklePhase, 2.01f * hz);
        }

        return Finish("Increase", samples, peak: 0.4f, fadeIn: 0.003f, fadeOut: 0.04f);
    }

    /// <summary>
    /// Home-screen loop: 8 bars at 112 bpm over C–G–Am–F, twice. Notes that ring past the last bar
    /// are folded onto the first, so the loop is seamless and needs no fade.
    /// </summary>
    public static AudioClip HomeMusic()
    {
        const int beat = SampleRate * 60 / 112; // 23,625 samples: an exact beat, so the loop length is exact too
        const int eighth = beat / 2;
        const int bar = beat * 4;
        const int bars = 8;
        float eighthSeconds = eighth * Dt;

        // One spare bar holds the tails of the last notes until they are folded back.
        var rendered = new float[bar * (bars + 1)];
        var hatNoise = new NoiseSource(0x4A75u);

        for (int b = 0; b < bars; b++)
        {
            int barStart = b * bar;
            int[] chord = Chords[b % Chords.Length];

            for (int step = 0; step < 8; step++)
            {
                int at = barStart + step * eighth;

                int melodyNote = Melody[b][step];
                if (melodyNote != 0)
                    AddNote(rendered, at, MidiToHz(melodyNote), 2.2f * eighthSeconds, Timbre.Bright, 0.16f, decayTau: 0.14f);

                int bassNote = BassLine[step] switch { 1 => chord[0] - 12, 5 => chord[2] - 12, _ => 0 };
                if (bassNote != 0)
                {
                    AddNote(rendered, at, MidiToHz(bassNote), 1.8f * eighthSeconds, Timbre.Sine, 0.34f, decayTau: 0.3f);
                    AddNote(rendered, at, MidiToHz(bassNote), 1.8f * eighthSeconds, Timbre.Triangle, 0.08f, decayTau: 0.2f);
                }

                if (step % 2 == 1)
                    AddHat(rendered, at, ref hatNoise);
            }

            // Kick on 1 and 3, chord stabs on the back beats.
            AddKick(rendered, barStart);
            AddKick(rendered, barStart + 2 * beat);
            foreach (int note in chord)
            {
                AddNote(rendered, barStart + beat, MidiToHz(note), 0.25f, Timbre.Triangle, 0.07f, decayTau: 0.12f);
                AddNote(rendered, barStart + 3 * beat, MidiToHz(note), 0.25f, Timbre.Triangle, 0.07f, decayTau: 0.12f);
            }
        }

        float[] loop = FoldIntoLoop(rendered, bar * bars);
        NormalizePeak(loop, 0.6f);
        return new AudioClip("HomeMusic", loop, SampleRate);
    }

    // Chord tones as MIDI notes, root first, fifth third: I, V, vi, IV in C.
    private static readonly int[][] Chords =
    [
        [60, 64, 67],
        [55, 59, 62],
        [57, 60, 64],
        [53, 57, 60],
    ];

    // One line per bar, one entry per eighth note; 0 is a rest. The last bar walks up into the first.
    private static readonly int[][] Melody =
    [
        [76, 0, 79, 0, 84, 0, 79, 76],
        [74, 0, 79, 0, 83, 0, 79, 74],
        [72, 0, 76, 0, 81, 0, 76, 72],
        [77, 0, 81, 0, 84, 0, 81, 0],
        [84, 0, 83, 0, 79, 0, 76, 0],
        [74, 0, 79, 0, 83, 0, 86, 0],
        [84, 0, 81, 0, 76, 0, 81, 0],
        [81, 0, 77, 0, 72, 0, 74, 0],
    ];

    // Bass per eighth: 1 plays the root, 5 the fifth, 0 rests.
    private static readonly int[] BassLine = [1, 0, 0, 1, 5, 0, 1, 0];

    private static void AddKick(float[] buffer, int start)
    {
        int count = Math.Min(ToSamples(0.25f), buffer.Length - start);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i * Dt;
            buffer[start + i] += 0.45f * NoteEnvelope(t, 0.25f, 0.002f, 0.08f, 0.03f) * Sine(phase);
            phase = Advance(phase, Glide(140f, 45f, MathF.Min(t / 0.1f, 1f)));
        }
    }

    private static void AddHat(float[] buffer, int start, ref NoiseSource noise)
    {
        int count = Math.Min(ToSamples(0.06f), buffer.Length - start);
        var filter = new OnePole(7000f);
        for (int i = 0; i < count; i++)
        {
            float t = i * Dt;
            buffer[start + i] += 0.07f * NoteEnvelope(t, 0.06f, 0.001f, 0.015f, 0.01f) * filter.HighPass(noise.Next());
        }
    }

    private static AudioClip Finish(string name, float[] samples, float peak, float fadeIn, float fadeOut)
    {
        NormalizePeak(samples, peak);
        FadeEdges(samples, fadeIn, fadeOut);
        return new AudioClip(name, samples, SampleRate);
    }
}
