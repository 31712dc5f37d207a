using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Turns its object about one of its axes: rollers roll, blocks spin. Looks only; the hit volume sits on the parent.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 180f;

    protected override void OnFrame()
    {
        float radians = DegreesPerSecond * MathF.PI / 180f * Time.FrameTime;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Axis, radians);
    }
}
