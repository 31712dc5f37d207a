using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Keeps a level item switched off until the player's crowd comes within <see cref="range"/> of it along the
/// track, then switches it on for good. Enemy crowds and spawners take the class-wide slot their soldiers
/// report to on their first frame; waking them one by one, as the crowd reaches them, keeps each slot with
/// the enemies actually being fought.
/// </summary>
public sealed class WakeNear : Behaviour
{
    public SceneObject? sleeper;
    public float range = 100f;

    [NotCopied] private SceneObject? _player;

    protected override void OnFrame()
    {
        if (!sleeper.IsLive())
        {
            enabled = false;
            return;
        }
        if (!_player.IsLive()) _player = FindWithTag(Tags.Player);
        if (_player is null) return;
        if (Transform.Position.Z - _player.Transform.Position.Z > range) return;
        sleeper!.SetActive(true);
        enabled = false;
    }
}
