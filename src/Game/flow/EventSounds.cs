using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The level's answers in sound beyond the effect player's: a friend joining, the wave cleared, the level failed,
/// a button pressed. Each has a source of its own, so they neither cut the effects nor are cut by them, and
/// they are heard over the panels; like the effects, they play only while the "Sound" switch is on.
/// </summary>
public sealed class EventSounds : Behaviour
{
    public AudioSource? friendJoined;
    public AudioSource? waveCleared;
    public AudioSource? levelFailed;
    public AudioSource? button;

    [NotCopied] private int _friends = -1;
    [NotCopied] private bool _cleared;
    [NotCopied] private bool _failed;

    protected override void OnFrame()
    {
        if (_friends >= 0 && PlayerHerd.numberOfFriends > _friends) Play(friendJoined);
        _friends = PlayerHerd.numberOfFriends;

        if (!_cleared && EnemyInstantiate.ins is { } wave && wave.IsLive() && wave.HasStarted && wave.enabled && wave.TotalEnemy == 0)
        {
            _cleared = true;
            Play(waveCleared);
        }

        bool failed = GameManager.instance is { } game && game.IsLive() && game.LevelFailed.ActiveSelf;
        if (failed && !_failed) Play(levelFailed);
        _failed = failed;
    }

    /// <summary>Wraps a button's action so the press is heard first.</summary>
    public Action Tapped(Action action) => () =>
    {
        Play(button);
        action();
    };

    private void Play(AudioSource? source)
    {
        if (source is not null && Settings.GetInt(Store.Sound) == 1) source.Play();
    }
}
