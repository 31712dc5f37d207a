using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The six effect clips and the event answers, made once and shared by every level scene.</summary>
public static class GameSounds
{
    public static readonly AudioClip Death = SoundSynth.Death();
    public static readonly AudioClip Boom = SoundSynth.Boom();
    public static readonly AudioClip PlayerOoh = SoundSynth.PlayerOoh();
    public static readonly AudioClip GameComplete = SoundSynth.GameComplete();
    public static readonly AudioClip Decrease = SoundSynth.Decrease();
    public static readonly AudioClip Increase = SoundSynth.Increase();

    // The level's event answers, each on a source of its own.
    public static readonly AudioClip FriendJoined = SoundSynth.FriendJoined();
    public static readonly AudioClip WaveCleared = SoundSynth.WaveCleared();
    public static readonly AudioClip LevelFailed = SoundSynth.LevelFailed();
}
