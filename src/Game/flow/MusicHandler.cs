using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Keeps one music object: a later copy, made while the first still lives, removes itself. The copy that stays
/// starts its loop, so a copy on its way out is never heard.
/// </summary>
public sealed class MusicHandler : Behaviour
{
    [Slot] public static MusicHandler? instance;

    protected override void OnCreated()
    {
        if (instance.IsLive())
        {
            Destroy(Object);
            return;
        }
        instance = this;
        if (Object.GetComponent<AudioSource>() is { IsPlaying: false } source) source.Play();
    }
}
