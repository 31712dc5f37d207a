using System.Globalization;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>Saves the frame just drawn (the 9:16 view, without bars) as a PNG.</summary>
public static unsafe class Screenshots
{
    /// <summary>Call after drawing and before the frame is shown. False (and a warning) when it could not be written.</summary>
    public static bool Save(string path, ViewRect view, GameLog log)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The screen image is in render pixels, which can differ from window pixels on a scaled display.
            float sx = image.Width / (float)Math.Max(1, Raylib.GetScreenWidth());
            float sy = image.Height / (float)Math.Max(1, Raylib.GetScreenHeight());
            var crop = new Rectangle(view.X * sx, view.Y * sy, view.Width * sx, view.Height * sy);
            if (crop.Width < image.Width || crop.Height < image.Height) Raylib.ImageCrop(ref image, crop);

            int size = 0;
            byte* png;
            fixed (byte* extension = ".png\0"u8)
                png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)extension, &size);
            if (png is null || size <= 0)
            {
                log.Warn($"Could not encode the screenshot for '{path}'.");
                return false;
            }
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            Raylib.MemFree(png);

            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, bytes);
            log.Info($"Screenshot saved to '{full}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"Could not save the screenshot to '{path}': {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>F12's folder: the XDG pictures folder, else ~/Pictures, else the data folder.</summary>
    public static string PicturesFolder(string dataDir)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Directory.Exists(xdg)) return xdg;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && Directory.Exists(Path.Combine(home, "Pictures"))) return Path.Combine(home, "Pictures");
        return dataDir;
    }

    public static string TimestampedName() =>
        "herdrun-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
}
