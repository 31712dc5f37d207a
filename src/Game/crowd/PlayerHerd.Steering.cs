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
            for (AnimChild = 0; AnimChild < numberOfInstances; AnimChild++) SetController(herd[AnimChild], running);
        }

        var p = Transform.Position;
        Transform.Position = p with { Z = p.Z + movSpeed * Time.FrameTime };

        if (Input.TouchCount > 0) Drag(Input.GetTouch(0));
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
