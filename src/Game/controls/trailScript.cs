using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Drives its object forward along its facing at a fixed speed.</summary>
public sealed class trailScript : Behaviour
{
    public float moveSpeed = 1f;

    protected override void OnFrame() => StickSteps.DriveForward(Transform, moveSpeed, Time.FrameTime);
}
