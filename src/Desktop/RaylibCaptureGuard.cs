using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// The window library takes a screenshot of its own on F12 ("screenshot000.png" into the working folder), a
/// key the game already uses for its own, better placed screenshot. The library's build can't be told not to,
/// but every file it writes goes through one saver that can be replaced: this one drops that capture and
/// writes every other file unchanged.
/// </summary>
public static partial class RaylibCaptureGuard
{
    public static unsafe void Attach() => Raylib.SetSaveFileDataCallback(&OnSave);

    /// <summary>True for the names the library gives its own F12 captures.</summary>
    public static bool IsOwnCapture(string path) => OwnCaptureName().IsMatch(Path.GetFileName(path));

    /// <summary>True for the library's log lines about a capture this guard dropped (its "exported", "could not be saved").</summary>
    public static bool AboutOwnCapture(string message) => OwnCaptureInMessage().IsMatch(message);

    [GeneratedRegex(@"^screenshot\d{3,}\.png$")]
    private static partial Regex OwnCaptureName();

    [GeneratedRegex(@"[/\\]screenshot\d{3,}\.png\]")]
    private static partial Regex OwnCaptureInMessage();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe CBool OnSave(sbyte* fileName, void* data, int size)
    {
        try
        {
            string? path = Marshal.PtrToStringUTF8((nint)fileName);
            if (path is null || size < 0 || (size > 0 && data is null)) return false;
            if (IsOwnCapture(path)) return true; // dropped on purpose: the game's own F12 handler saves the frame
            File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch
        {
            // An exception must never unwind into native code; the library reports the failed write itself.
            return false;
        }
    }
}
