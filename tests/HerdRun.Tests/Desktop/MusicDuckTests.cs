using HerdRun.Desktop;
using HerdRun.Platform;

namespace HerdRun.Tests.Desktop;

public class MusicDuckTests
{
    /// <summary>A player that only remembers the volume it was last given.</summary>
    private sealed class FakeLoops : SourcePlayers<float[]>
    {
        protected override float[] Load(AudioClip clip) => [0f];
        protected override void Release(float[] player) { }
        protected override void SetVolume(float[] player, float volume) => player[0] = volume;
        protected override void Restart(float[] player, bool wanted) { }
        protected override bool IsPlaying(float[] player) => true;
        protected override void Stop(float[] player) { }
        public float[]? Last;
        protected override void Feed(float[] player) => Last = player;
    }

    // The music switch is the source's volume: on (1), off (0), and a quieter tune (the demo's 0.45).
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.45f)]
    public void The_music_fades_out_under_a_full_screen_ad_and_comes_back_as_the_switch_left_it(float switchVolume)
    {
        using var host = new HeadlessHost();
        var source = host.Engine.CreateObject("Music").AddComponent<AudioSource>();
        source.clip = new AudioClip("tune", new float[4410], 44100);
        source.Loop = true;
        source.volume = switchVolume;
        source.Play();
        var loops = new FakeLoops();
        var duck = new MusicDuck();
        float Frame(bool ad, float seconds = 1 / 60f)
        {
            loops.Sync(source, source.clip, duck.Update(ad, seconds));
            return loops.Last![0];
        }

        Assert.Equal(switchVolume, Frame(ad: false));
        float first = Frame(ad: true);
        Assert.True(first < switchVolume || switchVolume == 0, "the fade starts with the ad");
        Assert.True(first > 0 || switchVolume == 0, "the music fades rather than cuts");
        for (int i = 0; i < 15; i++) Frame(ad: true); // a quarter of a second
        Assert.Equal(0f, Frame(ad: true));
        Assert.Equal(0f, Frame(ad: true, seconds: 30f)); // however long the ad runs

        for (int i = 0; i < 31; i++) Frame(ad: false); // half a second
        Assert.Equal(switchVolume, Frame(ad: false), 3);
        Assert.Equal(switchVolume, Frame(ad: false, seconds: float.NaN), 3); // a bad frame time holds the gain
    }
}
