using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The steps the joystick's movers share: the stick's direction, facing it, turning toward it, driving on.</summary>
public static class StickSteps
{
    private const float DirectionEpsilon = 0.00001f;
    private const float SameFacing = 0.999999f;
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>
    /// The stick as a flat direction: its x to the right, its y forward (+z), normalised, so half a deflection
    /// moves as fast as a full one. Near the centre (or with no stick) it is the zero vector.
    /// </summary>
    public static Vector3 Direction(Joystickbg? stick)
    {
        if (stick is null) return Vector3.Zero;
        var d = new Vector3(stick.Horizontal(), 0, stick.Vertical());
        float length = d.Length();
        return length > DirectionEpsilon ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// Facing along <paramref name="direction"/>, upright. The zero vector (a stick at rest) faces the world's
    /// forward, +z, upright: the identity orientation. A mover left alone thus heads back "up the screen".
    /// </summary>
    public static Quaternion Facing(Vector3 direction) =>
        direction == Vector3.Zero ? Quaternion.Identity : Orientation.LookRotation(direction, Orientation.WorldUp);

    /// <summary>Turns by at most <paramref name="maxDegrees"/> toward <paramref name="target"/>; a smaller turn lands on it exactly.</summary>
    public static Quaternion TurnToward(Quaternion current, Quaternion target, float maxDegrees)
    {
        float k = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        float angle = k > SameFacing ? 0f : 2f * MathF.Acos(k) * DegreesPerRadian;
        if (angle == 0f) return target;
        return Quaternion.Slerp(current, target, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Forward along the object's own facing.</summary>
    public static void DriveForward(Transform transform, float speed, float frameTime) =>
        transform.Translate(new Vector3(0, 0, speed * frameTime));

    /// <summary>Turn toward the stick's direction at <paramref name="rotationSpeed"/> degrees a second, then drive on at <paramref name="speed"/>.</summary>
    public static void SteerAndDrive(Transform transform, Joystickbg? stick, float rotationSpeed, float speed, float frameTime)
    {
        var target = Facing(Direction(stick));
        transform.Rotation = TurnToward(transform.Rotation, target, rotationSpeed * frameTime);
        DriveForward(transform, speed, frameTime);
    }
}
