using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A guided bullet. Every frame it plans a fresh arc from where it is to the first soldier tagged "Enemy"
/// and moves to the point of that arc that the time since launch and the distance left call for; when that
/// point is the end (or the distance was 0), it takes the soldier with it.
/// </summary>
public sealed class BezierCurve : Behaviour
{
    public float curveHeight = 5f;
    public float speed = 5f;
    public SceneObject? EnemeyTarget;
    public SceneObject? endPoint;

    private float startTime;
    private Vector3 startMarker;
    private Vector3 endMarker;

    private const float LookAhead = 0.01f;
    private const float MinHeadingLength = 0.00001f;

    protected override void OnFirstFrame() => startTime = Time.GameSeconds;

    protected override void OnFrame()
    {
        startMarker = Transform.Position;
        EnemeyTarget = endPoint = FindWithTag(Tags.Enemy);
        if (EnemeyTarget is null)
        {
            Destroy(Object);
            return;
        }
        endMarker = EnemeyTarget.Transform.Position;

        float d = Vector3.Distance(startMarker, endMarker);
        float t = speed * (Time.GameSeconds - startTime) / d;
        var p = CalculateBezierPoint(startMarker, endMarker, curveHeight, t);
        // A launch right on the target gives 0 / 0: no point to move to, and a hit all the same.
        if (!float.IsNaN(t)) Transform.Position = p;

        if (!(t < 1f))
        {
            Destroy(Object);
            Destroy(EnemeyTarget);
            return;
        }

        var heading = CalculateBezierPoint(startMarker, endMarker, curveHeight, t + LookAhead) - p;
        Transform.Rotation = heading.Length() > MinHeadingLength
            ? Orientation.LookRotation(heading, Orientation.WorldUp)
            : Quaternion.Identity;
    }

    /// <summary>The quadratic curve from <paramref name="p0"/> to <paramref name="p1"/> whose control point stands <paramref name="height"/> above the start.</summary>
    private static Vector3 CalculateBezierPoint(Vector3 p0, Vector3 p1, float height, float t)
    {
        var control = p0 + new Vector3(0, height, 0);
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * control + t * t * p1;
    }
}
