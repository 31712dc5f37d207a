using System.Diagnostics;
using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// The UI font, bold DejaVu Sans found through fontconfig, loaded at a few sizes with mipmaps so text stays
/// smooth when scaled; Raylib's built-in font when no font file can be found.
/// </summary>
public sealed class Fonts : IDisposable
{
    private static readonly int[] Sizes = [32, 64, 128];
    private const string KnownPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private readonly List<Font> _fonts = new();
    private readonly bool _owned;

    /// <summary>Every size's glyphs drawn into an atlas with its mipmaps: the work that needs no window.</summary>
    public sealed unsafe class Prepared
    {
        internal readonly List<(int Size, nint Glyphs, nint Recs, Image Atlas)> Sizes = new();
        internal int GlyphCount;
        internal string? Path;
    }

    /// <summary>
    /// Finds the font file and draws its glyphs on other threads, all sizes at once, while the window opens;
    /// only the upload of the atlases waits for the window.
    /// </summary>
    public static Task<Prepared> Prepare() => Task.Run(PrepareNow);

    private static unsafe Prepared PrepareNow()
    {
        var prepared = new Prepared { Path = FindFontFile() };
        if (prepared.Path is null) return prepared;
        byte[] file;
        try { file = File.ReadAllBytes(prepared.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Prepared(); }
        int[] codepoints = Codepoints();
        prepared.GlyphCount = codepoints.Length;
        var sizes = new (int, nint, nint, Image)[Sizes.Length];
        Parallel.For(0, Sizes.Length, i =>
        {
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, Sizes[i], cps, codepoints.Length, FontType.Default);
                if (glyphs == null) return;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Sizes[i], GlyphPadding, 0);
                Raylib.ImageMipmaps(&atlas);
                sizes[i] = (Sizes[i], (nint)glyphs, (nint)recs, atlas);
            }
        });
        prepared.Sizes.AddRange(sizes);
        return prepared;
    }

    // As Raylib's own loader spaces the glyphs in the atlas.
    private const int GlyphPadding = 4;

    public unsafe Fonts(GameLog log, Prepared prepared)
    {
        bool whole = prepared.Sizes.Count == Sizes.Length;
        foreach (var (size, glyphAddress, recAddress, atlas) in prepared.Sizes)
        {
            var glyphs = (GlyphInfo*)glyphAddress;
            var recs = (Rectangle*)recAddress;
            if (whole && glyphs != null && atlas.Data != null)
            {
                var font = new Font
                {
                    BaseSize = size,
                    GlyphCount = prepared.GlyphCount,
                    GlyphPadding = GlyphPadding,
                    Texture = Raylib.LoadTextureFromImage(atlas),
                    Recs = recs,
                    Glyphs = glyphs,
                };
                Raylib.UnloadImage(atlas);
                if (font.Texture.Id == 0) { whole = false; Raylib.UnloadFont(font); continue; }
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _fonts.Add(font);
                continue;
            }
            whole = false;
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            if (glyphs != null) Raylib.UnloadFontData(glyphs, prepared.GlyphCount);
            if (recs != null) Raylib.MemFree(recs);
        }
        if (whole && _fonts.Count == Sizes.Length)
        {
            _owned = true;
            return;
        }
        Unload();
        log.Warn($"No DejaVu Sans Bold font found (looked through fontconfig and {KnownPath}); using Raylib's built-in font.");
        _fonts.Add(Raylib.GetFontDefault());
    }

    public bool IsBuiltIn => !_owned;

    /// <summary>The smallest loaded size at least as large as asked for (the largest one beyond that).</summary>
    public Font Pick(float pixelSize)
    {
        foreach (var f in _fonts)
            if (f.BaseSize >= pixelSize * 0.9f) return f;
        return _fonts[^1];
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Pick(size), text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(Pick(size), text, topLeft, size, Spacing(size), color);

    private float Spacing(float size) => _owned ? 0 : size / 10f;

    private static string? FindFontFile()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start);
            if (p is not null)
            {
                string output = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                // fontconfig answers with its best substitute; only take a real DejaVu file.
                if (output.Length > 0 && File.Exists(output) && output.Contains("DejaVu", StringComparison.OrdinalIgnoreCase)) return output;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system: try the usual place.
        }
        return File.Exists(KnownPath) ? KnownPath : null;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2605, 0x2190, 0x2192, 0x2212]);
        return list.ToArray();
    }

    private void Unload()
    {
        foreach (var f in _fonts) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    public void Dispose()
    {
        if (_owned) Unload();
        _fonts.Clear();
    }
}
