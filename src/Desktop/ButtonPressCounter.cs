using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Counts the left button's presses as the window system delivers them. The window library keeps only the
/// button's state, read once a frame, so a press and its release within one frame (a touchpad tap, a
/// synthetic click, any click in a slow frame) would vanish. Its own button callback is wrapped: each press
/// is counted, then handed on unchanged. The callback setter isn't exported, so it is found in the Linux
/// library's symbol table; elsewhere (or with a library built without one) nothing is attached and the
/// button's state alone is read.
/// </summary>
public sealed unsafe class ButtonPressCounter
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetWindowHandle";

    private static delegate* unmanaged<nint, int, int, int, void> _handOn;
    private static int _presses;

    private ButtonPressCounter() { }

    /// <summary>Attaches to the open window; null where it can't.</summary>
    public static ButtonPressCounter? TryAttach()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path is null || !NativeLibrary.TryLoad(path, out var library)) return null;
            if (!NativeLibrary.TryGetExport(library, Anchor, out var anchorAddress)) return null;
            var symbols = ElfSymbols.Read(path, Setter, Anchor);
            if (!symbols.TryGetValue(Setter, out ulong setter) || !symbols.TryGetValue(Anchor, out ulong anchor)) return null;
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint>)(anchorAddress - (nint)anchor + (nint)setter);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return null;
            _handOn = (delegate* unmanaged<nint, int, int, int, void>)set(window, &OnButton);
            return new ButtonPressCounter();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Presses since the last call.</summary>
    public int Take() => Interlocked.Exchange(ref _presses, 0);

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        const int left = 0, press = 1;
        if (button == left && action == press) Interlocked.Increment(ref _presses);
        if (_handOn != null) _handOn(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith(fileName, StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }
}

/// <summary>Reads named symbols' values from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7f || bytes[1] != (byte)'E' || bytes[4] != 2 || bytes[5] != 1) return found;
        ulong sectionsAt = BitConverter.ToUInt64(bytes, 0x28);
        int sectionSize = BitConverter.ToUInt16(bytes, 0x3A), sectionCount = BitConverter.ToUInt16(bytes, 0x3C);
        for (int i = 0; i < sectionCount; i++)
        {
            int h = checked((int)sectionsAt + i * sectionSize);
            const uint symbolTable = 2;
            if (BitConverter.ToUInt32(bytes, h + 4) != symbolTable) continue;
            long at = (long)BitConverter.ToUInt64(bytes, h + 0x18), size = (long)BitConverter.ToUInt64(bytes, h + 0x20);
            int link = (int)BitConverter.ToUInt32(bytes, h + 0x28);
            int strings = checked((int)(long)BitConverter.ToUInt64(bytes, checked((int)sectionsAt + link * sectionSize) + 0x18));
            for (long s = at; s + 24 <= at + size; s += 24)
            {
                int nameAt = strings + (int)BitConverter.ToUInt32(bytes, (int)s);
                int end = Array.IndexOf(bytes, (byte)0, nameAt);
                if (end < 0) break;
                string name = Encoding.ASCII.GetString(bytes, nameAt, end - nameAt);
                if (Array.IndexOf(names, name) >= 0) found[name] = BitConverter.ToUInt64(bytes, (int)s + 8);
            }
        }
        return found;
    }
}
