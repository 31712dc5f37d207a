using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Plays the engine's sound sources through Raylib: effects as aliases of one Sound per clip, looping sources
/// as music streams (<see cref="RaylibLoops"/>), both kept in step with their sources by
/// <see cref="SourcePlayers{TPlayer}"/>; the loops fade out under a full-screen ad (<see cref="MusicDuck"/>).
/// With no audio device everything stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput
{
    /// <summary>Effects: an alias of the clip's one Sound for each source, so sources never cut each other.</summary>
    private sealed class Voices(RaylibAudio owner) : SourcePlayers<Sound>
    {
        protected override Sound Load(AudioClip clip) => Raylib.LoadSoundAlias(owner.SoundOf(clip));

        protected override void Release(Sound sound)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }

        protected override void SetVolume(Sound sound, float volume) => Raylib.SetSoundVolume(sound, volume);

        protected override void Restart(Sound sound, bool wanted)
        {
            if (wanted) Raylib.PlaySound(sound); // restarts a sound already playing
        }

        protected override bool IsPlaying(Sound sound) => Raylib.IsSoundPlaying(sound);
        protected override void Stop(Sound sound) => Raylib.StopSound(sound);
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Voices _voices;
    private readonly RaylibLoops _loops = new();
    private readonly MusicDuck _duck = new();
    private readonly bool _ready;

    public RaylibAudio(GameLog log)
    {
        _voices = new Voices(this);
        QuietAlsa();
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) log.Warn("No audio device could be opened; the game runs silent.");
    }

    public void Sync(Engine engine)
    {
        if (!_ready) return;
        float music = _duck.Update(engine.Ads.Screen?.FullScreen is not null, engine.Time.RealFrameTime);
        _voices.BeginSync();
        _loops.BeginSync();
        foreach (var source in engine.All<AudioSource>())
        {
            if (source.clip is not { Samples.Length: > 0 } clip) continue;
            if (source.Loop) _loops.Sync(source, clip, music);
            else _voices.Sync(source, clip);
        }
        _loops.EndSync();
        _voices.EndSync();
    }

    // ALSA prints its own complaints (no sound card, say) straight to the console; the log line above says enough.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        // Raylib copies the wave into its own buffer, so a pinned array is enough.
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = Pcm.Sample16(clip.Samples[i]);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!_ready) return;
        _loops.Dispose();
        _voices.Dispose();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
