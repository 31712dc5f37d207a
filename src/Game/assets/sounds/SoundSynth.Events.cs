using HerdRun.Platform;
using static HerdRun.Game.SynthVoice;

namespace HerdRun.Game;

public static partial class SoundSynth
{
    /// <summary>A friend joins: a bright upward two-note chirp.</summary>
    public static AudioClip FriendJoined()
    {
        var samples = new float[ToSamples(0.26f)];
        AddNote(samples, 0, 784f, 0.1f, Timbre.Triangle, 0.5f, decayTau: 0.06f, attack: 0.002f, release: 0.02f);
        AddNote(samples, ToSamples(0.09f), 1175f, 0.15f, Timbre.Triangle, 0.55f, decayTau: 0.08f, attack: 0.002f, release: 0.04f);
        return Finish("FriendJoined", samples, peak: 0.35f, fadeIn: 0.002f, fadeOut: 0.03f);
    }

    /// <summary>The wave is cleared: a quick major arpeggio up to a held top note.</summary>
    public static AudioClip WaveCleared()
    {
        var samples = new float[ToSamples(0.9f)];
        float[] notes = [523f, 659f, 784f, 1047f];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            AddNote(samples, ToSamples(0.08f * i), notes[i], last ? 0.6f : 0.12f, Timbre.Bright, 0.4f,
                decayTau: last ? 0.3f : 0.08f, attack: 0.003f, release: last ? 0.2f : 0.03f);
        }
        return Finish("WaveCleared", samples, peak: 0.4f, fadeIn: 0.002f, fadeOut: 0.1f);
    }

    /// <summary>The level is lost: three falling notes, the last one drooping.</summary>
    public static AudioClip LevelFailed()
    {
        var samples = new float[ToSamples(1.3f)];
        float[] notes = [392f, 370f, 349f];
        for (int i = 0; i < notes.Length; i++)
            AddNote(samples, ToSamples(0.28f * i), notes[i], i == 2 ? 0.6f : 0.24f, Timbre.Triangle, 0.55f,
                decayTau: i == 2 ? 0.35f : 0.15f, attack: 0.01f, release: 0.12f);
        // The droop: a low tone sliding down under the last note.
        int start = ToSamples(0.56f);
        float phase = 0;
        for (int i = start; i < samples.Length; i++)
        {
            float progress = (float)(i - start) / (samples.Length - start);
            samples[i] += 0.3f * Sine(phase) * (1 - progress);
            phase = Advance(phase, Glide(175f, 120f, progress));
        }
        return Finish("LevelFailed", samples, peak: 0.4f, fadeIn: 0.005f, fadeOut: 0.15f);
    }
}
