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
    private const int AskAhead = 8;

    // Its first calls fall in the frames a big crowd first runs and meets another: compiled for speed from the first
    // call, as the frame call it serves, rather than run in the slower code compiled ahead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunAll(AnimationController running)
    {
        if (_animators.Length < numberOfInstances) Array.Resize(ref _animators, Math.Max(numberOfInstances, 2 * _animators.Length));
        // Members that fell left the roster since the last frame, and those behind them moved up: their animators are
        // found further on in the kept ones, by how many left before them, and move up with them.
        int shift = 0, lookAhead = numberOfInstances;
        for (AnimChild = 0; AnimChild < numberOfInstances; AnimChild++)
        {
            // Each turn reads one animator, scattered through memory: asked for a few turns ahead.
            if (AnimChild + shift + AskAhead < _animators.Length) Warm.Soon(_animators[AnimChild + shift + AskAhead]);
            var member = herd[AnimChild];
            int from = AnimChild + shift;
            var animator = from < _animators.Length ? _animators[from] : null;
            // Kept only while it is still that member's first live animator: a destroyed one (or its member's) is sought again.
            if (!IsKeptFor(animator, member))
                animator = KeptFurtherOn(member, ref shift, ref lookAhead) ?? (member.IsLive() ? member!.GetComponent<Animator>() : null);
            // Most frames nothing changes: nothing is written then (the controller's own setter would do nothing either).
            if (!ReferenceEquals(_animators[AnimChild], animator)) _animators[AnimChild] = animator;
            if (animator is not null && !ReferenceEquals(animator.controller, running)) animator.controller = running;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsKeptFor(Animator? animator, SceneObject member) =>
        animator is not null && !animator.IsDestroyed && ReferenceEquals(animator.Object, member);

    // Looks past the kept animators of members that left, within a budget of one look a member a frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Animator? KeptFurtherOn(SceneObject member, ref int shift, ref int lookAhead)
    {
        for (int at = AnimChild + shift + 1; at < _animators.Length && lookAhead > 0; at++, lookAhead--)
        {
            if (!IsKeptFor(_animators[at], member)) continue;
            shift = at - AnimChild;
            return _animators[at];
        }
        return null;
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
