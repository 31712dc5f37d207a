using System.Runtime.CompilerServices;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>One crowd member (or a friend that joined): health, and death by enemies, enemy bullets and obstacles.</summary>
public sealed class MainPlayer : Behaviour
{
    public const float DeathDelay = 0.6f;
    public const float ObstacleDeathDelay = 0.3f;

    public SceneObject? bloodPrefeb;
    public SceneObject? Pos;
    [Slot] public static MainPlayer? ins;
    public int health = 5;

    // A dying member lingers for its blood effect; it must not die (and lower the count) a second time.
    private bool dead;

    protected override void OnFirstFrame() => ins = this;

    // A death path: compiled for speed from its first call, since a clash runs it thousands of times in one step.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnTriggerEntered(TriggerVolume other)
    {
        if (dead) return;
        var o = other.Object;
        if (o.CompareTag(Tags.Enemy))
        {
            dead = true;
            health -= 1;
            Bleed();
            Destroy(Object, DeathDelay);
            LeaveRoster();
            PlaySound(SoundManager.ins?.Death);
            PlayerHerd.numberOfInstances -= 1;
            WriteLabel();
        }
        if (o.CompareTag(Tags.EnemyBullet))
        {
            health -= 1;
            if (health == 0)
            {
                dead = true;
                Bleed();
                Destroy(Object, DeathDelay);
                PlaySound(SoundManager.ins?.Death);
                LeaveRoster();
                PlayerHerd.numberOfInstances -= 1;
                WriteLabel();
            }
        }
        if (o.CompareTag(Tags.Obs))
        {
            dead = true;
            PlaySound(SoundManager.ins?.PlayerOoh);
            PlayerHerd.numberOfInstances -= 1;
            Bleed();
            Destroy(Object, ObstacleDeathDelay);
            LeaveRoster();
            WriteLabel();
            if (PlayerHerd.numberOfInstances is 0 or -1)
            {
                PlayerHerd.numberOfInstances = 0;
                if (health == 0) Destroy(Object);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (PlayerHerd.numberOfInstances is not (0 or -1)) return;
        PlayerHerd.numberOfInstances = 0;
        if (health != 0) return;
        Destroy(Object);
        if (GameManager.instance.IsLive()) GameManager.instance!.LevelFailed?.SetActive(true);
    }

    private void Bleed()
    {
        if (bloodPrefeb is null) return;
        var at = Pos.IsLive() ? Pos!.Transform.Position : Transform.Position;
        CopyEffect(bloodPrefeb, at, System.Numerics.Quaternion.Identity, Object);
    }

    private void LeaveRoster()
    {
        if (PlayerHerd.ins.IsLive()) PlayerHerd.ins!.herd.StrikeOff(Object);
    }

    private void WriteLabel()
    {
        if (PlayerHerd.ins.IsLive()) PlayerHerd.ins!.ShowCount();
    }

    private static void PlaySound(AudioClip? clip) => SoundManager.ins?.SoundPlay(clip);
}
