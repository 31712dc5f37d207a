using HerdRun.Platform;
using static HerdRun.Game.SynthVoice;

namespace HerdRun.Game;

public static partial class SoundSynth
{
    /// <summary>A menu button: a short wooden "tock" with a bright tick on top.</summary>
    public static AudioClip Tap()
    {
        var samples = new float[ToSamples(0.09f)];
        AddNote(samples, 0, 880f, 0.08f, Timbre.Sine, 0.5f, decayTau: 0.025f, attack: 0.001f, release: 0.02f);
        AddNote(samples, 0, 1760f, 0.04f, Timbre.Triangle, 0.2f, decayTau: 0.01f, attack: 0.001f, release: 0.01f);
        return Finish("Tap", samples, peak: 0.35f, fadeIn: 0.001f, fadeOut: 0.01f);
    }
}
