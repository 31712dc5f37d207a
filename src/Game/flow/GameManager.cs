using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The level's panels and the buttons around them; keeps the effects silent behind a panel.</summary>
public sealed class GameManager : Behaviour
{
    public const int LevelCount = 14;

    /// <summary>The level a stored number plays: the level scene falls back to level 0 for a number it has no level for.</summary>
    public static int LevelToPlay(int stored) => stored >= 0 && stored < LevelCount ? stored : 0;

    public const float RunSpeed = 15f;

    public SceneObject playBtn = null!;
    public SceneObject LevelComplete = null!;
    public SceneObject LevelFailed = null!;
    public SceneObject PausePanel = null!;
    [Slot] public static GameManager? instance;
    /// <summary>Set in the scene; no behaviour reads it, and it stays for the scene's assets.</summary>
    public SceneObject? playerScript;
    public SceneObject MissionComplete = null!;

    [NotCopied] private bool _playPressed;

    protected override void OnFirstFrame()
    {
        instance = this;
        MissionComplete?.SetActive(false);
    }

    protected override void OnFrame()
    {
        bool behindPanel = Shown(PausePanel) || Shown(LevelComplete) || Shown(LevelFailed);
        if (SoundManager.ins?.audioSource is { } source) source.volume = behindPanel ? 0f : 1f;
        if (Shown(LevelComplete)) MissionComplete?.SetActive(false);
        if (_playPressed) StartRun();
    }

    /// <summary>The mission-complete banner, unless the level-complete panel already shows: that one says more.</summary>
    public void ShowMissionComplete()
    {
        if (!Shown(LevelComplete)) MissionComplete?.SetActive(true);
    }

    private static bool Shown(SceneObject? panel) => panel is not null && panel.ActiveSelf;

    /// <summary>
    /// A press on the level's first frame comes before the crowd's set-up, which stands it still; such a press
    /// waits for the set-up and starts the run on the same frame, after it.
    /// </summary>
    public void isGamePlay()
    {
        playBtn?.SetActive(false);
        _playPressed = true;
        StartRun();
    }

    private void StartRun()
    {
        if (PlayerHerd.ins is not { } crowd || !crowd.IsLive() || !crowd.HasStarted) return;
        crowd.movSpeed = RunSpeed;
        _playPressed = false;
    }

    public void isPause()
    {
        PausePanel?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void isResume()
    {
        PausePanel?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void isRetry()
    {
        Time.TimeScale = 1f;
        LoadScene(SceneNames.GamePlay);
    }

    public void isHome()
    {
        Time.TimeScale = 1f;
        LoadScene(SceneNames.Home);
    }

    public void Next()
    {
        LoadScene(SceneNames.GamePlay);
        int n = Settings.GetInt(Store.SelectedLevel);
        // A stored number outside the levels was played as the level the manager fell back to.
        if (n < 0 || n >= LevelCount) n = LevelManager.ins.IsLive() ? LevelManager.ins!.num : 0;
        int next = n + 1;
        if (next == LevelCount) next = 0;
        Settings.SetInt(Store.SelectedLevel, next);
    }

    public void AdsCalling()
    {
        if (QuorvelSdk.instance.IsLive()) QuorvelSdk.instance!.adsCall();
    }
}
