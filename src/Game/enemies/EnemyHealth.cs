using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A soldier of the final wave, with a health bar: every touch of a member, a bullet or an obstacle costs
/// a point, and the wave stops counting it at the first. It falls when its health reaches exactly 0.
/// </summary>
public sealed class EnemyHealth : Behaviour
{
    public Animator? EnemyAnim;
    public Slider? helathBar;
    public int health;
    public SceneObject? BloodTr;
    public SceneObject? Bloodprefeb;
    public int speed;
    public SceneObject? Player;

    protected override void OnFirstFrame()
    {
        EnemyAnim?.SetTrigger(AnimationTriggers.EnemyWalk);
        if (helathBar is not null) helathBar.value = health;
        Player = FindWithTag(Tags.Player);
    }

    protected override void OnFrame() =>
        SoldierSteps.WalkToward(Transform, Player, speed, Time.FrameTime);

    protected override void OnTriggerEntered(TriggerVolume other)
    {
        if (!other.Object.CompareTag(Tags.MainPlayer) && !other.Object.CompareTag(Tags.Bullet) && !other.Object.CompareTag(Tags.Obs)) return;
        health--;
        if (helathBar is not null) helathBar.value -= 1;
        if (health == 0)
        {
            SoldierSteps.PlaySound(s => s.Death);
            if (helathBar is not null) helathBar.enabled = false;
            SoldierSteps.DeathPose(EnemyAnim);
            if (Bloodprefeb is not null)
            {
                var at = BloodTr.IsLive() ? BloodTr!.Transform : Transform;
                Copy(Bloodprefeb, at.Position, at.Rotation, Object);
            }
        }
        // Only the first touch counts for the wave: a second Remove finds nothing.
        if (EnemyInstantiate.ins is { } wave && wave.IsLive()) wave.herd.Remove(Object);
    }
}
