using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Outlined text is six copies of the string (a rim of four, a drop shadow, the text), each paid per pixel by a
/// software rasteriser. A label that stays the same is drawn once into a texture of its own and then copied as
/// one quad; HERDRUN_TEXT_CACHE=0 draws every copy every frame, =all keeps labels from their first frame, to compare.
/// </summary>
public sealed class OutlinedText(Fonts fonts) : IDisposable
{
    public static readonly Color OutlineColor = new(22, 28, 48, 255);
    private static readonly Vector2[] OutlineOffsets = [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(0, 1.6f)];
    private const int Kept = 48;

    private readonly record struct Key(string Text, float Size, uint Colour);
    private readonly record struct Baked(RenderTexture2D Target, int Pad, int Width, int Height);

    private static readonly string? Mode = Environment.GetEnvironmentVariable("HERDRUN_TEXT_CACHE");
    private readonly bool _enabled = Mode != "0";
    private readonly RecentCache<Key, Baked> _cache = new(Kept, b => Raylib.UnloadRenderTexture(b.Target)) { KeepAtOnce = Mode == "all" };

    public int KeptCount => _cache.Count;

    public void NextFrame() => _cache.NextFrame();

    /// <summary>Draws <paramref name="text"/> with its outline at the whole-pixel <paramref name="at"/>, inside the UI's scissor of <paramref name="view"/>.</summary>
    public void Draw(string text, Vector2 at, Vector2 measured, float size, Color color, ViewRect view)
    {
        var key = new Key(text, size, (uint)(color.R << 24 | color.G << 16 | color.B << 8 | color.A));
        if (_enabled && (_cache.TryGet(key, out var baked) || (_cache.WorthKeeping(key) && TryBake(key, measured, color, view, out baked))))
        {
            // Baked with premultiplied colour, so it lands on the screen exactly as the copies drawn one by one would.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTextureRec(baked.Target.Texture, new Rectangle(0, 0, baked.Width, -baked.Height), at - new Vector2(baked.Pad), Color.White);
            Raylib.EndBlendMode();
            return;
        }
        DrawCopies(text, at, size, color);
    }

    private void DrawCopies(string text, Vector2 at, float size, Color color)
    {
        float d = MathF.Max(1f, size * 0.055f);
        var outline = OutlineColor with { A = color.A };
        foreach (var offset in OutlineOffsets) fonts.Draw(text, at + offset * d, size, outline);
        fonts.Draw(text, at, size, color);
    }

    private bool TryBake(Key key, Vector2 measured, Color color, ViewRect view, out Baked baked)
    {
        // Room for the rim, the shadow and glyphs that reach past their advance.
        int pad = (int)MathF.Ceiling(MathF.Max(1f, key.Size * 0.055f) * 2f + key.Size * 0.1f) + 2;
        int w = (int)MathF.Ceiling(measured.X) + 2 * pad, h = (int)MathF.Ceiling(measured.Y) + 2 * pad;
        baked = default;
        if (w > 4096 || h > 4096) return false;
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return false;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);

        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as on the screen, coverage added up: the texture holds the copies' colour premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawCopies(key.Text, new Vector2(pad), key.Size, color);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        Rlgl.DisableBackfaceCulling();

        baked = new Baked(target, pad, w, h);
        _cache.Add(key, baked);
        return true;
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public void Dispose() => _cache.Clear();
}
