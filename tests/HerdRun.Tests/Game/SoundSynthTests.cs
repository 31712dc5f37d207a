/*
 * Builds a clip by name and checks its name, its 44100 Hz rate, its length, that its samples are
 * finite and its peak, then its two ends, and finally builds it again to compare. The loop flag
 * picks the check on the ends: a looping clip must run smoothly from its last sample into its
 * first, while the others must start and end near silence.
 */
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

public class SoundSynthTests
{
    private static AudioClip Make(string name) => name switch
    {
        "Death" => SoundSynth.Death(),
        "Boom" => SoundSynth.Boom(),
        "PlayerOoh" => SoundSynth.PlayerOoh(),
        "GameComplete" => SoundSynth.GameComplete(),
        "Decrease" => SoundSynth.Decrease(),
        "Increase" => SoundSynth.Increase(),
        "HomeMusic" => SoundSynth.HomeMusic(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData("Death", 0.2, 0.3, 0.5, false)]
    [InlineData("Boom", 0.1, 0.2, 0.6, false)]
    [InlineData("PlayerOoh", 0.35, 0.45, 0.7, false)]
    [InlineData("GameComplete", 1.4, 1.8, 0.7, false)]
    [InlineData("Decrease", 0.3, 0.4, 0.7, false)]
    [InlineData("Increase", 0.3, 0.4, 0.7, false)]
    [InlineData("HomeMusic", 16.5, 17.5, 0.7, true)]
    public void Clip_is_well_formed_and_reproducible(string name, double minSeconds, double maxSeconds, double maxPeak, bool loops)
    {
        AudioClip clip = Make(name);
        float[] s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);

        Assert.DoesNotContain(s, x => !float.IsFinite(x));
        float peak = s.Max(MathF.Abs);
        // The floor of 0.1 is there for a clip that comes out silent, which would pass the checks
        // above.
        Assert.InRange(peak, 0.1f, (float)maxPeak);

        if (loops)
        {
            // Wrapping from the last sample to the first must look like any other step there,
            // not a jump: a loop cut off instead of folded shows up as a step several times larger.
            float seam = MathF.Abs(s[0] - s[^1]);
            // The larger of the two steps beside the seam sets the limit: with steps of 0.002 and
            // 0.003 the seam may reach about 0.006.
            float neighbour = MathF.Max(MathF.Abs(s[^1] - s[^2]), MathF.Abs(s[1] - s[0]));
            Assert.True(seam < 0.01f && seam <= 2f * neighbour + 1e-6f,
                $"{name} jumps by {seam} at the loop point; steps beside it are {neighbour}");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 0.001f, $"{name} starts at {s[0]}");
            Assert.True(MathF.Abs(s[^1]) < 0.001f, $"{name} ends at {s[^1]}");
        }

        // Compared without tolerance, so any noise in a clip must come out identical on each call.
        Assert.Equal(s, Make(name).Samples);
    }
}
