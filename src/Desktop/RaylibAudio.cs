using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Plays the engine's sound sources through Raylib: one Sound per clip and an alias per source, restarted
/// when the source's play count changes, stopped when it stops, its volume set every frame. Looping sources
/// go to music streams (<see cref="RaylibLoops"/>). With no audio device everything stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound Sound;
        public int PlayCount;
        public bool Seen;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private readonly RaylibLoops _loops = new();
    private readonly bool _ready;

    public RaylibAudio(GameLog log)
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) log.Warn("No audio device could be opened; the game runs silent.");
    }

    public void Sync(Engine engine)
    {
        if (!_ready) return;
        foreach (var v in _voices.Values) v.Seen = false;
        _loops.BeginSync();

        foreach (var source in engine.All<AudioSource>())
        {
            if (source.clip is not { Samples.Length: > 0 } clip) continue;
            if (source.Loop)
            {
                _loops.Sync(source, clip);
                continue;
            }
            if (!_voices.TryGetValue(source, out var voice) || !ReferenceEquals(voice.Clip, clip))
            {
                if (voice is not null) Release(voice);
                voice = new Voice { Clip = clip, Sound = Raylib.LoadSoundAlias(SoundOf(clip)) };
                _voices[source] = voice;
            }
            voice.Seen = true;

            bool wanted = source.IsPlaying && source.IsActiveAndEnabled;
            Raylib.SetSoundVolume(voice.Sound, Pcm.Volume(source));
            if (source.PlayCount != voice.PlayCount)
            {
                voice.PlayCount = source.PlayCount;
                if (wanted) Raylib.PlaySound(voice.Sound); // restarts a sound already playing
            }
            else if (!wanted)
            {
                if (Raylib.IsSoundPlaying(voice.Sound)) Raylib.StopSound(voice.Sound);
            }
        }

        _loops.EndSync();
        _gone.Clear();
        foreach (var (source, voice) in _voices)
            if (!voice.Seen) _gone.Add(source);
        foreach (var source in _gone)
        {
            Release(_voices[source]);
            _voices.Remove(source);
        }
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

    private static void Release(Voice voice)
    {
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    public void Dispose()
    {
        if (!_ready) return;
        _loops.Dispose();
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
