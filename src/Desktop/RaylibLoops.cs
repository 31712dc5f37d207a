using System.Runtime.InteropServices;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Looping sources (the music) play as Raylib music streams fed from the clip held as a WAV in native memory,
/// so the loop wraps inside the mixer without the gap a restarted sound leaves.
/// </summary>
public sealed unsafe class RaylibLoops : SourcePlayers<RaylibLoops.Loop>
{
    public sealed class Loop
    {
        public Music Music;
        public byte* Wav;
    }

    protected override Loop Load(AudioClip clip)
    {
        var bytes = Wav.Encode(clip);
        // The decoder reads from this memory for as long as the stream plays.
        var wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(wav, bytes.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav, bytes.Length);
        music.Looping = true;
        return new Loop { Music = music, Wav = wav };
    }

    protected override void Release(Loop loop)
    {
        Raylib.StopMusicStream(loop.Music);
        Raylib.UnloadMusicStream(loop.Music);
        NativeMemory.Free(loop.Wav);
    }

    protected override void SetVolume(Loop loop, float volume) => Raylib.SetMusicVolume(loop.Music, volume);

    protected override void Restart(Loop loop, bool wanted)
    {
        Raylib.StopMusicStream(loop.Music);
        if (wanted) Raylib.PlayMusicStream(loop.Music);
    }

    protected override bool IsPlaying(Loop loop) => Raylib.IsMusicStreamPlaying(loop.Music);
    protected override void Stop(Loop loop) => Raylib.StopMusicStream(loop.Music);

    protected override void Feed(Loop loop)
    {
        if (Raylib.IsMusicStreamPlaying(loop.Music)) Raylib.UpdateMusicStream(loop.Music);
    }
}
