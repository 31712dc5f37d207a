using System.Numerics;
using System.Runtime.CompilerServices;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>What every kind of enemy soldier does alike: walk at the crowd, and fall.</summary>
internal static class SoldierSteps
{
    /// <summary>Straight at the target, height included; lands exactly on it once within a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WalkToward(Transform soldier, SceneObject? target, float speed, float frameTime)
    {
        if (!target.IsLive()) return;
        soldier.Position = Orientation.MoveToward(soldier.Position, target!.Transform.Position, speed * frameTime);
    }

    /// <summary>The death animation, then its sound; the blood is the caller's, since it copies a template.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fall(Animator? anim)
    {
        DeathPose(anim);
        PlaySound(s => s.Death);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DeathPose(Animator? anim)
    {
        if (!anim.IsLive()) return;
        anim!.SetTrigger(AnimationTriggers.Idle);
        anim.SetTrigger(AnimationTriggers.Death);
    }

    /// <summary>Plays one of the sound player's clips; a level without a sound player stays quiet.</summary>
    public static void PlaySound(Func<SoundManager, AudioClip?> clip)
    {
        if (SoundManager.ins is { } sound && sound.IsLive()) sound.SoundPlay(clip(sound));
    }

    /// <summary>Where a point object stands, or the fallback when the template left it out.</summary>
    public static Vector3 PositionOf(SceneObject? point, Transform fallback) =>
        point.IsLive() ? point!.Transform.Position : fallback.Position;
}
