using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The six effect clips, made once and shared by every level scene.</summary>
public static class GameSounds
{
    public static readonly AudioClip Death = SoundSynth.Death();
    public static readonly AudioClip Boom = SoundSynth.Boom();
    public static readonly AudioClip PlayerOoh = SoundSynth.PlayerOoh();
    public static readonly AudioClip GameComplete = SoundSynth.GameComplete();
    public static readonly AudioClip Decrease = SoundSynth.Decrease();
    public static readonly AudioClip Increase = SoundSynth.Increase();
}
