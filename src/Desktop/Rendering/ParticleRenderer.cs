/*
 * Draws textured quads through rlgl's immediate mode: particles turned to the camera, and shadows
 * laid flat on the ground, sharing one radial-gradient texture built in the constructor and
 * released by Dispose. Both drawing passes flush the pending batch before turning culling off and
 * again before turning it back on, since queued vertices are drawn with whatever state holds at
 * the flush. Matrices and depth state come from the caller, which must have the 3D view set up.
 */
using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Soft textured quads: particles facing the camera that fade out over their life, and the round
/// shadows flat on the ground (two triangles each, however many soldiers).
/// </summary>
public sealed class ParticleRenderer : IDisposable
{
    private readonly Texture2D _blob;

    public ParticleRenderer()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.3f, Color.White, new Color(255, 255, 255, 0));
        _blob = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_blob, TextureFilter.Bilinear);
    }

    public void Draw(Engine engine, CameraView camera)
    {
        bool any = false;
        foreach (var system in engine.All<ParticleSystem>())
        {
            if (system.Particles.Count == 0 || !system.Object.ActiveInHierarchy) continue;
            // State changes wait for the first system with something to draw, so a scene without
            // particles costs no flush.
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            Raylib.BeginBlendMode(system.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawSystem(system, camera);
            Raylib.EndBlendMode();
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Each shadow instance's matrix gives its centre and its size on the ground.</summary>
    public void DrawShadows(InstanceBatch shadows, Color color, CameraView camera)
    {
        if (shadows.Count == 0) return;
        // Needs a camera already found by a successful Update; Renderer returns early otherwise.
        var cam = camera.Camera!;
        // The 0.01 gap keeps SmoothStep's divisor above zero when the fog's start and end
        // coincide.
        float fogStart = cam.FogStart, fogEnd = MathF.Max(cam.FogEnd, cam.FogStart + 0.01f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < shadows.Count; i++)
        {
            ref readonly var m = ref shadows.Matrices[i]; // transposed: the centre is the last column
            var centre = new Vector3(m.M14, m.M24, m.M34);
            float fade = 1 - SmoothStep(fogStart, fogEnd, Vector3.Distance(centre, camera.Position));
            if (fade <= 0) continue;
            // Dropping the Y parts keeps the quad level even if the instance is tilted; halving
            // makes it span the full axis length about its centre.
            var x = new Vector3(m.M11, 0, m.M31) * 0.5f;
            var z = new Vector3(m.M13, 0, m.M33) * 0.5f;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(color.R, color.G, color.B, (byte)(color.A * fade));
            Vertex(centre - x - z, 0, 0);
            Vertex(centre + x - z, 1, 0);
            Vertex(centre + x + z, 1, 1);
            Vertex(centre - x + z, 0, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b: with a = 20, b = 60 and x = 40, t is 0.5 and so is the result,
    /// leaving a shadow of alpha 105 at 52.
    /// </summary>
    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private void DrawSystem(ParticleSystem system, CameraView camera)
    {
        var right = camera.Right;
        var up = camera.Up;
        var c = system.Color;
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var p in system.Particles)
        {
            // A particle with no lifetime counts as finished, so its alpha comes out 0 instead of
            // dividing by zero.
            float life = p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0, 1) : 1;
            float half = p.Size * (1 - 0.35f * life) * 0.5f;
            // Halfway through life the alpha is 0.5 × 0.85 = 0.425 of the system's, while the
            // width is down to 0.825 of Size.
            byte alpha = (byte)(c.A * (1 - life) * (1 - life * 0.3f));
            var r = right * half;
            var u = up * half;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, alpha);
            Rlgl.Normal3f(0, 0, 1);
            Vertex(p.Position - r - u, 0, 1);
            Vertex(p.Position + r - u, 1, 1);
            Vertex(p.Position + r + u, 1, 0);
            Vertex(p.Position - r + u, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The texture coordinate goes first because rlgl attaches the current one to each vertex as it
    /// is added.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_blob);
}
