using System.Runtime.CompilerServices;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A soldier of an enemy crowd: walks at the player's crowd and falls at the first touch of a member
/// or a bullet, taking one off its crowd's count. It keeps walking and reacting after it fell.
/// </summary>
public sealed class EnemiesController : WalkingSoldier
{
    private bool unlisted;

    protected override string FirstTrigger => AnimationTriggers.EnemyWalk;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        base.OnFrame();
        if (EnemyHerd.instance is { } crowd && crowd.IsLive()) crowd.ShowCount();
    }

    // Only the crowd that made a soldier lists it, and only until its first fall: in a dense clash a fallen
    // soldier is touched again and again, and searching a list of thousands each time would stall the frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LeaveList(EnemyHerd crowd)
    {
        if (unlisted || crowd.Object != Object.Parent) return;
        crowd.herd.StrikeOff(Object);
        unlisted = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void ReportFall()
    {
        if (EnemyHerd.instance is not { } crowd || !crowd.IsLive()) return;
        LeaveList(crowd);
        crowd.TotalEnemy--;
        crowd.ShowCount();
        if (crowd.TotalEnemy == 0) crowd.DestroyWithSphere();
    }
}
