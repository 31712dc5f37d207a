/*
 * Runs the home menu. On creation it stores first-run settings, then reads both switches back and
 * applies them to icons and volumes. After that its public handlers flip a switch, swap panels,
 * load the next scene or quit, while OnFrame decides each frame whether the main menu shows. The
 * switch state lives in Settings, not in this object, so each handler reads it afresh.
 */
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The home screen: first-run defaults, the sound and music switches (stored 1 on, 2 off; anything else shows
/// as off), its three panels, and the way on to the level.
/// </summary>
public sealed class HomeManager : Behaviour
{
    [Slot] public static HomeManager? instance;

    public SceneObject? Home;
    public SceneObject? Level;
    public SceneObject? Exit;
    public List<AudioSource> Soundaudio = new();
    public UIImage? SoundImage;
    public Sprite? SoundOn;
    public Sprite? SoundOff;
    public AudioSource? Musicaudio;
    public UIImage? MusicImage;
    public Sprite? MusicOn;
    public Sprite? MusicOff;

    protected override void OnCreated()
    {
        // Must come before the switches are read, or a first run would apply them before their
        // defaults are stored.
        FirstLoad();
        OnInitializeSound();
        if (!instance.IsLive()) instance = this;
        else Destroy(Object);
    }

    // The main menu stays up on the home screen, also behind the other panels; it has no place over the level.
    protected override void OnFrame()
    {
        string scene = Engine.SceneName;
        Home?.SetActive(scene != SceneNames.Loading && scene != SceneNames.GamePlay);
    }

    public void FirstLoad()
    {
        // A nonzero mark means the defaults were written before; writing them again would undo the
        // player's choices.
        if (Settings.GetInt(Store.ForFirst) != 0) return;
        Settings.SetInt(Store.ForFirst, 1);
        Settings.SetInt(Store.Music, 1);
        Settings.SetInt(Store.Sound, 1);
    }

    public void OnInitializeSound()
    {
        ApplySound(Settings.GetInt(Store.Sound) == 1);
        ApplyMusic(Settings.GetInt(Store.Music) == 1);
    }

    public void SoundHandling()
    {
        // Whatever is not 1 flips to on, so 2 becomes 1 and 1 becomes 2.
        bool on = Settings.GetInt(Store.Sound) != 1;
        Settings.SetInt(Store.Sound, on ? 1 : 2);
        ApplySound(on);
    }

    public void MusicHandling()
    {
        bool on = Settings.GetInt(Store.Music) != 1;
        Settings.SetInt(Store.Music, on ? 1 : 2);
        ApplyMusic(on);
    }

    public void AddSound(AudioSource item)
    {
        Soundaudio.Add(item);
        // Applies the stored switch to the whole list, so the new source takes the right volume at
        // once.
        OnInitializeSound();
    }

    public void isClick(SceneObject go)
    {
        // All three go off first because the panel to show may be one of them.
        Home?.SetActive(false);
        Level?.SetActive(false);
        Exit?.SetActive(false);
        go?.SetActive(true);
    }

    public void isYes() => Engine.Quit();

    public void isLevel() => LoadScene(SceneNames.Loading);

    public void AdsCalling()
    {
        if (QuorvelSdk.instance.IsLive()) QuorvelSdk.instance!.adsCall();
    }

    private void ApplySound(bool on)
    {
        if (SoundImage is not null) SoundImage.sprite = on ? SoundOn : SoundOff;
        foreach (var source in Soundaudio)
            if (source is not null) source.volume = on ? 1f : 0f;
    }

    private void ApplyMusic(bool on)
    {
        if (MusicImage is not null) MusicImage.sprite = on ? MusicOn : MusicOff;
        // Only the volume changes; playback is neither stopped nor restarted.
        if (Musicaudio is not null) Musicaudio.volume = on ? 1f : 0f;
    }
}
