using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A gunman of the second spawner: runs at the player's crowd in its firing pose and falls at the first
/// touch of a member or a bullet; the spawner goes, with all its gunmen, when its count reaches 0.
/// </summary>
public sealed class EnemyForDifferent : WalkingSoldier
{
    protected override string FirstTrigger => AnimationTriggers.RunFiring;

    protected override void ReportFall()
    {
        if (DifferentEnemy.ins is not { } spawner || !spawner.IsLive()) return;
        spawner.herd.Remove(Object);
        spawner.TotalEnemy--;
        if (spawner.TotalEnemy == 0) Destroy(spawner.Object);
    }
}
