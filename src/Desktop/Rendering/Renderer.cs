using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Draws the scene through its first active camera into the view rectangle: sky, characters in a few merged
/// meshes (nearest first), shapes in instanced batches by mesh and colour, soft round shadows, translucent
/// shapes far to near, then particles.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    private readonly ShapeMeshes _meshes = new();
    private readonly Shaders _shaders = new();
    private readonly ParticleRenderer _particles = new();
    private readonly CrowdMesher _crowd = new();
    private readonly CrowdOcclusion _occlusion = new();
    /// <summary>Shadows wholly hidden by the soldiers in front are left out; HERDRUN_CROWD_OCCLUSION=0 draws them all, to compare.</summary>
    public bool CrowdOcclusion { get; set; } = Environment.GetEnvironmentVariable("HERDRUN_CROWD_OCCLUSION") != "0";
    private Material _lit;
    private Material _merged;
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private static readonly Color ShadowColor = new(20, 30, 60, 105);

    /// <summary>
    /// Characters go through merged CPU-built meshes (fast on software renderers), or one instanced call
    /// per part and colour with HERDRUN_CROWD_DRAW=instanced, to compare the two.
    /// </summary>
    public bool InstancedCrowd { get; set; } = Environment.GetEnvironmentVariable("HERDRUN_CROWD_DRAW") == "instanced";

    public SceneBatcher Batcher { get; } = new();
    /// <summary>The share of the view's resolution the 3D picture is drawn at; below 1 it is drawn off screen and scaled up.</summary>
    public RenderScale Scale { get; set; } = new(adaptive: false);
    private RenderTexture2D _small;
    public CameraView Camera { get; } = new();
    public int DrawCalls { get; private set; }
    public double CollectMs { get; private set; }

    public Renderer()
    {
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = _shaders.Lit;
        _merged = Raylib.LoadMaterialDefault();
        _merged.Shader = _shaders.Merged;
    }

    /// <summary>Draws the 3D view; false when the scene has no active camera (then only the background is drawn).</summary>
    public bool Draw(Engine engine, ViewRect view)
    {
        DrawCalls = 0;
        float scale = Scale.Current;
        if (scale >= 1f) return DrawView(engine, view, null);

        int w = Math.Max(1, (int)(view.Width * PixelsPerUnitX * scale)), h = Math.Max(1, (int)(view.Height * PixelsPerUnitY * scale));
        if (_small.Id == 0 || _small.Texture.Width != w || _small.Texture.Height != h)
        {
            if (_small.Id != 0) Raylib.UnloadRenderTexture(_small);
            _small = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_small.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_small);
        bool drawn = DrawView(engine, new ViewRect(0, 0, w, h), (w, h));
        Raylib.EndTextureMode();
        // Copied, not blended: where see-through shapes were drawn the picture's alpha is below one, and blending
        // would darken them against the black behind the view (and read every pixel back, for nothing).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        Raylib.DrawTexturePro(_small.Texture, new Rectangle(0, 0, w, -h), new Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return drawn;
    }

    private static float PixelsPerUnitX => Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
    private static float PixelsPerUnitY => Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());

    // Into the window, or into an off-screen target of the given pixel size whose view starts at its corner.
    private bool DrawView(Engine engine, ViewRect view, (int W, int H)? target)
    {
        if (!Camera.Update(engine))
        {
            Raylib.DrawRectangle((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height, new Color(30, 40, 60, 255));
            return false;
        }
        var cam = Camera.Camera!;
        DrawSky(cam, view);
        // Each finished layer goes to the rasteriser at once, to be filled while the next one is built.
        FlushLayer();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        CrowdOcclusion? occlusion = null;
        if (CrowdOcclusion)
        {
            occlusion = _occlusion;
            float sx = target is null ? PixelsPerUnitX : 1f, sy = target is null ? PixelsPerUnitY : 1f;
            occlusion.Begin(Camera.ViewProjection, (int)(view.Width * sx), (int)(view.Height * sy), cam.Near);
        }
        Batcher.Collect(engine, Camera, view.Height, occlusion);
        CollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var saved = Begin3D(view, target);
        _shaders.SetView(Camera.Position, cam);

        // Characters first, nearest first, so the track behind them is mostly rejected by depth.
        if (InstancedCrowd)
            foreach (var batch in Batcher.Characters) DrawBatch(batch, _lit);
        else
        {
            _crowd.Build(Batcher.Characters, SceneLight.For(Camera.Position, cam));
            _merged.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            DrawCalls += _crowd.Draw(_merged);
        }
        FlushLayer();
        foreach (var batch in Batcher.Solid) DrawBatch(batch, _lit);
        FlushLayer();

        // Everything see-through reads the depth of the solids but writes none of its own.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _particles.DrawShadows(Batcher.Shadows, ShadowColor, Camera);
        foreach (var item in Batcher.Translucent)
        {
            _single[0] = Matrix4x4.Transpose(item.World);
            _lit.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(item.Color);
            _shaders.SetLit(item.Lit);
            fixed (Matrix4x4* m = _single)
                Raylib.DrawMeshInstanced(_meshes[item.Shape], _lit, m, 1);
            DrawCalls++;
        }
        _particles.Draw(engine, Camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        End3D(saved, target);
        return true;
    }

    private void DrawBatch(InstanceBatch batch, Material material)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(batch.Color);
        _shaders.SetLit(batch.Lit);
        fixed (Matrix4x4* m = batch.Matrices)
            Raylib.DrawMeshInstanced(_meshes[batch.Shape, batch.Detail], material, m, batch.Count);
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
        // Below the horizon a clear of the view does it: far cheaper than covering it with a blended quad.
        Raylib.BeginScissorMode(x, (int)view.Y, w, (int)view.Height);
        Raylib.ClearBackground(low);
        Raylib.EndScissorMode();
        if (skyHeight > 0) Raylib.DrawRectangleGradientV(x, (int)view.Y, w, skyHeight, top, low);
    }

    private (Matrix4x4 Projection, Matrix4x4 ModelView) Begin3D(ViewRect view, (int W, int H)? target)
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        int renderHeight = target?.H ?? Raylib.GetRenderHeight();
        // The view is in window units; the framebuffer may have more pixels on a scaled display.
        float sx = target is null ? PixelsPerUnitX : 1f;
        float sy = target is null ? PixelsPerUnitY : 1f;
        // OpenGL counts viewport rows from the bottom.
        Rlgl.Viewport((int)(view.X * sx), renderHeight - (int)((view.Y + view.Height) * sy), (int)(view.Width * sx), (int)(view.Height * sy));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Camera.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Camera.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        return saved;
    }

    private static void End3D((Matrix4x4 Projection, Matrix4x4 ModelView) saved, (int W, int H)? target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, target?.W ?? Raylib.GetRenderWidth(), target?.H ?? Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.ModelView);
    }

    private static void FlushLayer()
    {
        Rlgl.DrawRenderBatchActive();
        DriverFlush.Now();
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (_small.Id != 0) Raylib.UnloadRenderTexture(_small);
        _particles.Dispose();
        _crowd.Dispose();
        Raylib.MemFree(_lit.Maps);
        Raylib.MemFree(_merged.Maps);
        _shaders.Dispose();
        _meshes.Dispose();
    }
}
