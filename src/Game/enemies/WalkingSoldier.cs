using System.Numerics;
using System.Runtime.CompilerServices;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// An enemy soldier that walks straight at the player's crowd and falls at the first touch of a member or a
/// bullet: the enemy crowd's soldiers and the second spawner's gunmen. Each kind reports its falls to its own spawner.
/// </summary>
public abstract class WalkingSoldier : Behaviour
{
    public Animator? EnemyAnim;
    public float moveSpeed;
    public SceneObject? bloodPrefeb;
    public SceneObject? Player;
    public SceneObject? pos;

    /// <summary>The animation trigger set on the first frame.</summary>
    protected abstract string FirstTrigger { get; }

    /// <summary>Tells the spawner that counts this soldier that it fell.</summary>
    protected abstract void ReportFall();

    protected override void OnFirstFrame()
    {
        EnemyAnim?.SetTrigger(FirstTrigger);
        Player = FindWithTag(Tags.Player);
    }

    // Every soldier's every frame: a crowd's soldiers start walking just before the clash, too few frames for the
    // runtime to have promoted them from its slow first compile by the first touch. Compiled for speed from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame() =>
        SoldierSteps.WalkToward(Transform, Player, moveSpeed, Time.FrameTime);

    // A fallen soldier keeps walking and keeps reacting: every touch plays the fall again.
    // A death path: compiled for speed from its first call, since a clash runs it thousands of times in one step.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnTriggerEntered(TriggerVolume other)
    {
        if (!other.Object.CompareTag(Tags.MainPlayer) && !other.Object.CompareTag(Tags.Bullet)) return;
        SoldierSteps.Fall(EnemyAnim);
        if (bloodPrefeb is not null) CopyEffect(bloodPrefeb, BloodPoint(), Quaternion.Identity, Object, ref _bloodPlace);
        ReportFall();
    }

    // A soldier at the front of a clash is touched several times in one step, standing still: where its blood comes
    // out, and where that lies under it, are worked out once.
    [NotCopied] private KeptPose _bloodPoint;
    [NotCopied] private KeptPlace _bloodPlace;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 BloodPoint()
    {
        if (!pos.IsLive()) return Transform.Position;
        _bloodPoint.Get(pos!.Transform, out var at, out _);
        return at;
    }
}
