namespace HerdRun.Game;

/// <summary>
/// An automatic gun: a straight bullet 2 s after it first runs enabled, then every 6 s, for as long as
/// its object is active, also once the behaviour is disabled again.
/// </summary>
public sealed class EnemyBullet : StraightGun
{
    protected override void OnFirstFrame() => RepeatCall(nameof(Shoot), 2f, 6f);

    private void Shoot() => FireStraight();
}
