using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>Orientation math in the engine's axes: +x right, +y up, +z forward.</summary>
public static class Orientation
{
    public static readonly Vector3 WorldUp = Vector3.UnitY;

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/>, its up as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: any right axis will do, pick one that is stable.
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, WorldUp);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Moves toward a target by at most <paramref name="maxStep"/>, landing exactly on it when that close.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 MoveToward(Vector3 current, Vector3 target, float maxStep)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxStep >= 0f && sq <= maxStep * maxStep)) return target;
        return current + d / MathF.Sqrt(sq) * maxStep;
    }
}
