using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>
/// The first active camera's view and projection (System.Numerics row-vector convention),
/// and the projection of world points into the view rectangle.
/// </summary>
public sealed class CameraView
{
    public Vector3 Position { get; private set; }
    public Vector3 Forward { get; private set; } = Vector3.UnitZ;
    public Vector3 Up { get; private set; } = Vector3.UnitY;
    public Vector3 Right { get; private set; } = Vector3.UnitX;
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;
    public float FieldOfViewRadians { get; private set; } = MathF.PI / 3;
    public Camera? Camera { get; private set; }

    /// <summary>Picks the first active camera; false when the scene has none.</summary>
    public bool Update(Engine engine)
    {
        Camera = null;
        foreach (var c in engine.All<Camera>())
            if (c.IsActiveAndEnabled) { Camera = c; break; }
        if (Camera is null) return false;
        var t = Camera.Transform;
        Set(t.Position, t.Rotation, Camera.FieldOfView, Camera.Near, Camera.Far);
        return true;
    }

    public void Set(Vector3 position, Quaternion rotation, float fovDegrees, float near, float far)
    {
        Position = position;
        Forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        Up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));
        Right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));
        FieldOfViewRadians = Math.Clamp(fovDegrees, 1f, 170f) * MathF.PI / 180f;
        near = MathF.Max(near, 0.01f);
        far = MathF.Max(far, near + 0.1f);

        // The world has +x to the right when looking down +z, so the eye space keeps the camera's own right as +x
        // and looks down -z as OpenGL expects. That mirrors handedness; the meshes are wound to match.
        View = new Matrix4x4(
            Right.X, Up.X, -Forward.X, 0,
            Right.Y, Up.Y, -Forward.Y, 0,
            Right.Z, Up.Z, -Forward.Z, 0,
            -Vector3.Dot(Right, position), -Vector3.Dot(Up, position), Vector3.Dot(Forward, position), 1);

        float f = 1f / MathF.Tan(FieldOfViewRadians / 2);
        float a = ViewRect.Aspect;
        Projection = new Matrix4x4(
            f / a, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
        ViewProjection = View * Projection;
    }

    /// <summary>Distance in front of the camera along its forward axis (negative behind it).</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>Where a world point lands in the view (window pixels); false when it is behind the camera.</summary>
    public bool TryProject(Vector3 world, ViewRect view, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        screen = default;
        if (clip.W <= 0.05f) return false;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2(view.X + (x * 0.5f + 0.5f) * view.Width, view.Y + (0.5f - y * 0.5f) * view.Height);
        return true;
    }

    /// <summary>Window pixels that one world unit covers at a given depth.</summary>
    public float PixelsPerUnit(float depth, ViewRect view) =>
        view.Height / (2 * MathF.Max(depth, 0.01f) * MathF.Tan(FieldOfViewRadians / 2));
}
