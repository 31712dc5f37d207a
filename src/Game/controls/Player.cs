using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Slides in the stick's direction along its own axes and lays a trail: each time it is a trail box's width
/// from the last mark, a box goes down at that mark and the mark moves to where it now is.
/// </summary>
public sealed class Player : MoverBase
{
    public Joystickbg? js;
    public float moveSpeed = 1f;
    public SceneObject? trailPrefab;
    public Vector3 lastPosition;

    [NotCopied] private float moveDistance;

    protected override void OnFirstFrame()
    {
        lastPosition = Transform.Position;
        moveDistance = trailPrefab?.Transform.LocalScale.X ?? 0f;
    }

    protected override void OnFrame()
    {
        WarnIfMissing(js, "js", "it stands still");
        Transform.Translate(StickSteps.Direction(js) * moveSpeed * Time.FrameTime);

        float distance = Vector3.Distance(Transform.Position, lastPosition);
        if (distance < moveDistance) return;
        if (trailPrefab is null)
        {
            WarnIfMissing(trailPrefab, "trailPrefab", "it lays no trail");
            return;
        }
        Copy(trailPrefab, lastPosition, Quaternion.Identity);
        lastPosition = Transform.Position;
    }
}
