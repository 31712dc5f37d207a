using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The front end's sounds, made once: the menu tap and the music loop.</summary>
public static class MenuSounds
{
    public static readonly AudioClip Tap = SoundSynth.Tap();
    public static readonly AudioClip Music = SoundSynth.HomeMusic();
}
