using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>Runs its character's legs while the object moves and stands it idle when it stops.</summary>
public sealed class RunWhileMoving : Behaviour
{
    public static readonly AnimationController Controller = new AnimationController("RunWhileMoving", "idle")
        .On("run", "run").On("idle", "idle");

    [NotCopied] private Vector3 _last;

    protected override void OnFirstFrame() => _last = Transform.Position;

    protected override void OnFrame()
    {
        var now = Transform.Position;
        if (GetComponent<Animator>() is { } animator && Time.FrameTime > 0)
            animator.SetTrigger(now != _last ? "run" : "idle");
        _last = now;
    }
}
