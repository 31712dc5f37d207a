using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The level's one effect player: every short sound goes through its single source.</summary>
public sealed class SoundManager : Behaviour
{
    [Slot] public static SoundManager? ins;

    public AudioSource? audioSource;
    public AudioClip? Death;
    public AudioClip? Boom;
    public AudioClip? PlayerOoh;
    public AudioClip? GameComplete;
    public AudioClip? Decrease;
    public AudioClip? Increase;

    protected override void OnFirstFrame()
    {
        ins = this;
        audioSource = Object.GetComponent<AudioSource>();
    }

    /// <summary>Plays the clip from its start, only while the player's sound switch is on.</summary>
    public void SoundPlay(AudioClip? Clip)
    {
        if (Settings.GetInt(Store.Sound) != 1) return;
        if (audioSource is null || Clip is null) return;
        audioSource.clip = Clip;
        audioSource.Play();
    }
}
