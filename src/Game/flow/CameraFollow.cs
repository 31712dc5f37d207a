using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Follows the crowd from behind and above, easing after it along z and, gently, across x.</summary>
public sealed class CameraFollow : Behaviour
{
    public SceneObject? target;
    public Vector3 offset = new(0, 11, -14);
    public float lookAhead = 10f;
    /// <summary>How much of the crowd's sideways place the camera takes.</summary>
    public float followX = 0.7f;
    public float zSharpness = 8f;
    public float xSharpness = 2.5f;

    [NotCopied] private bool _placed;

    protected override void OnFirstFrame() => Follow(snap: true);

    protected override void OnFrame() => Follow(snap: false);

    private void Follow(bool snap)
    {
        if (!target.IsLive()) return;
        var t = target!.Transform.Position;
        var want = new Vector3(t.X * followX + offset.X, offset.Y, t.Z + offset.Z);
        var p = Transform.Position;
        if (snap || !_placed)
        {
            p = want;
            _placed = true;
        }
        else
        {
            // Real time, so the camera still follows a drag while the game is paused.
            float dt = MathF.Min(Time.RealFrameTime, 0.1f);
            p.Z += (want.Z - p.Z) * (1 - MathF.Exp(-zSharpness * dt));
            p.X += (want.X - p.X) * (1 - MathF.Exp(-xSharpness * dt));
            p.Y = want.Y;
        }
        Transform.Position = p;
        Transform.LookAt(new Vector3(p.X, 0, p.Z - offset.Z + lookAhead));
    }
}
