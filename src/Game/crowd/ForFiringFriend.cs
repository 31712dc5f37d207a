using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// An armed friend: walks while the crowd runs; once the crowd stands, idles and switches its automatic
/// gun on for good. Every firing friend drives the one that started last.
/// </summary>
public sealed class ForFiringFriend : Behaviour
{
    [Slot] public static ForFiringFriend? ins;

    /// <summary>The friend's gun, carrying an automatic gun.</summary>
    public SceneObject? Firing;
    public Animator? Frf;

    protected override void OnFirstFrame()
    {
        ins = this;
        ins.Frf?.SetTrigger(AnimationTriggers.Idle);
        if (ins.Gun() is { } gun) gun.enabled = false;
    }

    protected override void OnFrame()
    {
        if (ins is not { } friend || !friend.IsLive()) return;
        if (PlayerHerd.ins is not { } crowd || !crowd.IsLive()) return;
        if (crowd.movSpeed > 0)
        {
            if (friend.Frf.IsLive()) friend.Frf!.SetTrigger(AnimationTriggers.Walk);
        }
        else if (crowd.movSpeed == 0)
        {
            if (friend.Frf.IsLive()) friend.Frf!.SetTrigger(AnimationTriggers.Idle);
            if (friend.Gun() is { } gun) gun.enabled = true;
        }
    }

    private EnemyBullet? Gun() => Firing.IsLive() ? Firing!.GetComponent<EnemyBullet>() : null;
}
