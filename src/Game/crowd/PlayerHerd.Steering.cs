using System.Runtime.CompilerServices;
using HerdRun.Platform;

namespace HerdRun.Game;

public sealed partial class PlayerHerd
{
    // A loop over every member, swapped to faster code mid-loop in the frames a big crowd first runs: compiled for
    // speed from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        numberOfInstances = herd.Count;
        EmptyCrowdTest();
        ShowCount();

        if (movSpeed != 0f)
        {
            var running = Controller(1);
            if (running is null) AnimChild = numberOfInstances;
            else RunAll(running);
        }

        var p = Transform.Position;
        Transform.Position = p with { Z = p.Z + movSpeed * Time.FrameTime };

        if (Input.TouchCount > 0) Drag(Input.GetTouch(0));
        KeepVolleyReady();
    }

    // Every member takes the running clip, every frame, as the crowd always did; each member's animator is kept by
    // its place in the roster, so a frame reads one object per member instead of searching its components.
    [NotCopied] private Animator?[] _animators = [];

    private void RunAll(AnimationController running)
    {
        if (_animators.Length < numberOfInstances) Array.Resize(ref _animators, Math.Max(numberOfInstances, 2 * _animators.Length));
        for (AnimChild = 0; AnimChild < numberOfInstances; AnimChild++)
        {
            var member = herd[AnimChild];
            var animator = _animators[AnimChild];
            // Kept only while it is still that member's first live animator: a destroyed one (or its member's) is sought again.
            if (animator is null || animator.IsDestroyed || !ReferenceEquals(animator.Object, member))
                _animators[AnimChild] = animator = member.IsLive() ? member!.GetComponent<Animator>() : null;
            if (animator is not null) animator.controller = running;
        }
    }

    private void Drag(Touch finger)
    {
        touch = finger;
        if (finger.Phase is not (TouchPhase.Moved or TouchPhase.Stationary)) return;
        var p = Transform.Position;
        float x = p.X + finger.DeltaPosition.X * speed;
        // Clamped before it is written: nothing reads the crowd's place past the bounds.
        posX = x < Pos_minX ? Pos_minX : x > Pos_maxX ? Pos_maxX : x;
        Transform.Position = p with { X = posX };
    }
}
