using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A gunman of the second spawner: runs at the player's crowd in its firing pose and falls at the first
/// touch of a member or a bullet; the spawner goes, with all its gunmen, when its count reaches 0.
/// </summary>
public sealed class EnemyForDifferent : Behaviour
{
    public Animator? EnemyAnim;
    public float moveSpeed;
    public SceneObject? bloodPrefeb;
    public SceneObject? Player;
    public SceneObject? pos;

    protected override void OnFirstFrame()
    {
        EnemyAnim?.SetTrigger("Run_Firing");
        Player = FindWithTag("Player");
    }

    protected override void OnFrame() =>
        SoldierSteps.WalkToward(Transform, Player, moveSpeed, Time.FrameTime);

    protected override void OnTriggerEntered(TriggerVolume other)
    {
        if (!other.Object.CompareTag("MainPlayer") && !other.Object.CompareTag("Bullet")) return;
        SoldierSteps.Fall(EnemyAnim);
        if (bloodPrefeb is not null)
            Copy(bloodPrefeb, SoldierSteps.PositionOf(pos, Transform), Quaternion.Identity, Object);

        if (DifferentEnemy.ins is not { } spawner || !spawner.IsLive()) return;
        spawner.herd.Remove(Object);
        spawner.TotalEnemy--;
        if (spawner.TotalEnemy == 0) Destroy(spawner.Object);
    }
}
