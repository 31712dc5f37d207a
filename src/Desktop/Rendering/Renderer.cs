using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Draws the scene through its first active camera into the view rectangle: sky, solid shapes and
/// characters in instanced batches, soft round shadows, translucent shapes far to near, then particles.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    private readonly ShapeMeshes _meshes = new();
    private readonly Shaders _shaders = new();
    private readonly ParticleRenderer _particles = new();
    private Material _lit;
    private Material _shadow;

    public SceneBatcher Batcher { get; } = new();
    public CameraView Camera { get; } = new();
    public int DrawCalls { get; private set; }

    public Renderer()
    {
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = _shaders.Lit;
        _shadow = Raylib.LoadMaterialDefault();
        _shadow.Shader = _shaders.Shadow;
    }

    /// <summary>Draws the 3D view; false when the scene has no active camera (then only the background is drawn).</summary>
    public bool Draw(Engine engine, ViewRect view)
    {
        DrawCalls = 0;
        if (!Camera.Update(engine))
        {
            Raylib.DrawRectangle((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height, new Color(30, 40, 60, 255));
            return false;
        }
        var cam = Camera.Camera!;
        DrawSky(cam, view);
        Batcher.Collect(engine, Camera);

        var saved = Begin3D(view);
        _shaders.SetView(Camera.Position, cam);

        foreach (var batch in Batcher.Solid) DrawBatch(batch, _lit);

        // Everything see-through reads the depth of the solids but writes none of its own.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (Batcher.Shadows.Count > 0)
        {
            _shadow.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(20, 30, 60, 95);
            fixed (Matrix4x4* m = Batcher.Shadows.Matrices)
                Raylib.DrawMeshInstanced(_meshes[ShapeKind.Plane], _shadow, m, Batcher.Shadows.Count);
            DrawCalls++;
        }
        var single = new Matrix4x4[1];
        foreach (var item in Batcher.Translucent)
        {
            single[0] = Matrix4x4.Transpose(item.World);
            _lit.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(item.Color);
            _shaders.SetLit(item.Lit);
            fixed (Matrix4x4* m = single)
                Raylib.DrawMeshInstanced(_meshes[item.Shape], _lit, m, 1);
            DrawCalls++;
        }
        _particles.Draw(engine, Camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        End3D(saved);
        return true;
    }

    private void DrawBatch(InstanceBatch batch, Material material)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(batch.Color);
        _shaders.SetLit(batch.Lit);
        fixed (Matrix4x4* m = batch.Matrices)
            Raylib.DrawMeshInstanced(_meshes[batch.Shape], material, m, batch.Count);
        DrawCalls++;
    }

    // Sky colour overhead, melting into the fog colour at the horizon so distant track fades into it.
    private void DrawSky(Camera cam, ViewRect view)
    {
        var flat = new Vector3(Camera.Forward.X, 0, Camera.Forward.Z);
        float horizon = view.Y + view.Height * 0.35f;
        if (flat.LengthSquared() > 1e-6f && Camera.TryProject(Camera.Position + Vector3.Normalize(flat) * 1000f, view, out var h))
            horizon = Math.Clamp(h.Y, view.Y, view.Y + view.Height);
        var top = ToColor(cam.Background);
        var low = ToColor(cam.FogColor);
        int x = (int)view.X, w = (int)view.Width;
        int skyHeight = (int)(horizon - view.Y);
        if (skyHeight > 0) Raylib.DrawRectangleGradientV(x, (int)view.Y, w, skyHeight, top, low);
        Raylib.DrawRectangle(x, (int)horizon, w, (int)(view.Y + view.Height - horizon) + 1, low);
    }

    private (Matrix4x4 Projection, Matrix4x4 ModelView) Begin3D(ViewRect view)
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        int renderHeight = Raylib.GetRenderHeight();
        // OpenGL counts viewport rows from the bottom.
        Rlgl.Viewport((int)view.X, renderHeight - (int)(view.Y + view.Height), (int)view.Width, (int)view.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Camera.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Camera.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        return saved;
    }

    private static void End3D((Matrix4x4 Projection, Matrix4x4 ModelView) saved)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.ModelView);
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _particles.Dispose();
        Raylib.MemFree(_lit.Maps);
        Raylib.MemFree(_shadow.Maps);
        _shaders.Dispose();
        _meshes.Dispose();
    }
}
