using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A soldier of an enemy crowd: walks at the player's crowd and falls at the first touch of a member
/// or a bullet, taking one off its crowd's count. It keeps walking and reacting after it fell.
/// </summary>
public sealed class EnemiesController : Behaviour
{
    public Animator? EnemyAnim;
    public float moveSpeed;
    public SceneObject? bloodPrefeb;
    public SceneObject? Player;
    public SceneObject? pos;

    protected override void OnFirstFrame()
    {
        EnemyAnim?.SetTrigger("Walk");
        Player = FindWithTag("Player");
    }

    protected override void OnFrame()
    {
        SoldierSteps.WalkToward(Transform, Player, moveSpeed, Time.FrameTime);
        if (EnemyHerd.instance is { } crowd && crowd.IsLive()) crowd.ShowCount();
    }

    protected override void OnTriggerEntered(TriggerVolume other)
    {
        if (!other.Object.CompareTag("MainPlayer") && !other.Object.CompareTag("Bullet")) return;
        SoldierSteps.Fall(EnemyAnim);
        if (bloodPrefeb is not null)
            Copy(bloodPrefeb, SoldierSteps.PositionOf(pos, Transform), Quaternion.Identity, Object);

        if (EnemyHerd.instance is not { } crowd || !crowd.IsLive()) return;
        crowd.herd.Remove(Object);
        crowd.TotalEnemy--;
        crowd.ShowCount();
        if (crowd.TotalEnemy == 0) crowd.DestroyWithSphere();
    }
}
