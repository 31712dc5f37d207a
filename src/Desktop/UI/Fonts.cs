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

    public Fonts(GameLog log)
    {
        string? path = FindFontFile();
        if (path is not null)
        {
            int[] codepoints = Codepoints();
            foreach (int size in Sizes)
            {
                var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) { Unload(); break; }
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _fonts.Add(font);
            }
        }
        if (_fonts.Count == Sizes.Length)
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
