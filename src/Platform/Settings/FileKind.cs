using System.Runtime.InteropServices;

namespace HerdRun.Platform;

/// <summary>
/// What stands at a path, asked without opening it: opening a named pipe waits for a writer forever, and a device
/// never ends. Linux answers through statx; elsewhere anything that isn't a folder counts as a file.
/// </summary>
public static class FileKind
{
    public enum Kind { Missing, File, Folder, Special }

    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int TypeMask = 0xF000, RegularFile = 0x8000, Folder = 0x4000;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;

    public static Kind Of(string path)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        if (!OperatingSystem.IsLinux()) return Kind.File;
        try
        {
            var buffer = new byte[StatxSize];
            if (statx(AtCurrentFolder, path, 0, WantType, buffer) != 0) return Kind.File;
            int type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
            return type switch { RegularFile => Kind.File, Folder => Kind.Folder, _ => Kind.Special };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.File; // an old C library: the size cap still bounds what is read
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
