using System.Runtime.InteropServices;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Looping sources (the music) play as Raylib music streams fed from the clip held as a WAV in native memory,
/// so the loop wraps inside the mixer without the gap a restarted sound leaves.
/// </summary>
public sealed unsafe class RaylibLoops : IDisposable
{
    private sealed class Loop
    {
        public required AudioClip Clip;
        public Music Music;
        public byte* Wav;
        public int PlayCount;
        public bool Seen;
    }

    private readonly Dictionary<AudioSource, Loop> _loops = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();

    public void BeginSync()
    {
        foreach (var l in _loops.Values) l.Seen = false;
    }

    public void Sync(AudioSource source, AudioClip clip)
    {
        if (!_loops.TryGetValue(source, out var loop) || !ReferenceEquals(loop.Clip, clip))
        {
            if (loop is not null) Release(loop);
            loop = Load(clip);
            _loops[source] = loop;
        }
        loop.Seen = true;
        bool wanted = source.IsPlaying && source.IsActiveAndEnabled;
        Raylib.SetMusicVolume(loop.Music, Pcm.Volume(source));
        if (source.PlayCount != loop.PlayCount)
        {
            loop.PlayCount = source.PlayCount;
            Raylib.StopMusicStream(loop.Music);
            if (wanted) Raylib.PlayMusicStream(loop.Music);
        }
        else if (!wanted && Raylib.IsMusicStreamPlaying(loop.Music)) Raylib.StopMusicStream(loop.Music);
        if (Raylib.IsMusicStreamPlaying(loop.Music)) Raylib.UpdateMusicStream(loop.Music);
    }

    public void EndSync()
    {
        _gone.Clear();
        foreach (var (source, loop) in _loops)
            if (!loop.Seen) _gone.Add(source);
        foreach (var source in _gone)
        {
            Release(_loops[source]);
            _loops.Remove(source);
        }
    }

    private static Loop Load(AudioClip clip)
    {
        var bytes = Wav.Encode(clip);
        // The decoder reads from this memory for as long as the stream plays.
        var wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(wav, bytes.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav, bytes.Length);
        music.Looping = true;
        return new Loop { Clip = clip, Music = music, Wav = wav };
    }

    private static void Release(Loop loop)
    {
        Raylib.StopMusicStream(loop.Music);
        Raylib.UnloadMusicStream(loop.Music);
        NativeMemory.Free(loop.Wav);
    }

    public void Dispose()
    {
        foreach (var l in _loops.Values) Release(l);
        _loops.Clear();
    }
}
