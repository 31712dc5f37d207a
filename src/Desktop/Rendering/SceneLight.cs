using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>
/// The light every lit surface gets: a warm sun with wrapped falloff, sky and ground ambient, a touch of rim,
/// and fog toward the camera's fog colour. The shaders and the CPU-built crowd meshes use the same numbers.
/// </summary>
public readonly struct SceneLight
{
    // A high, warm sun from behind the camera's left shoulder, a blue sky and a grey bounce. Balanced so a face
    // turned to the sun shows its colour as modelled; the shaded sides go cooler.
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.35f));
    public static readonly Vector3 SunColor = new(0.56f, 0.52f, 0.46f);
    public static readonly Vector3 SkyAmbient = new(0.50f, 0.56f, 0.64f);
    public static readonly Vector3 GroundAmbient = new(0.36f, 0.36f, 0.36f);
    public const float RimStrength = 0.18f;

    public Vector3 Eye { get; init; }
    public Vector3 FogColor { get; init; }
    public float FogStart { get; init; }
    public float FogEnd { get; init; }

    public static SceneLight For(Vector3 eye, Camera camera) => new()
    {
        Eye = eye,
        FogColor = new Vector3(camera.FogColor.R, camera.FogColor.G, camera.FogColor.B) / 255f,
        FogStart = camera.FogStart,
        FogEnd = MathF.Max(camera.FogEnd, camera.FogStart + 0.01f),
    };

    /// <summary>The lit, fogged colour (0..1) of a surface point; the same formula as the shaders'.</summary>
    public Vector3 Shade(Vector3 baseColor, Vector3 normal, Vector3 position)
    {
        var n = Vector3.Normalize(normal);
        float sun = Math.Clamp((Vector3.Dot(n, SunDirection) + 0.25f) / 1.25f, 0, 1);
        var ambient = Vector3.Lerp(GroundAmbient, SkyAmbient, n.Y * 0.5f + 0.5f);
        var toEye = Eye - position;
        float distance = toEye.Length();
        float facing = distance > 1e-6f ? MathF.Max(Vector3.Dot(n, toEye / distance), 0) : 1;
        float edge = 1 - facing;
        var color = baseColor * (ambient + SunColor * sun) + SkyAmbient * (edge * edge * edge * RimStrength);
        float t = Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0, 1);
        return Vector3.Lerp(color, FogColor, t * t * (3 - 2 * t));
    }
}
