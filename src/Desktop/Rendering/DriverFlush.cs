using System.Runtime.InteropServices;

namespace HerdRun.Desktop;

/// <summary>
/// glFlush: hands what is drawn so far to the driver now. A software renderer then rasterises it on its worker
/// threads while this thread builds the rest of the frame, instead of all of it at the buffer swap (llvmpipe,
/// --bench-render 2000: median 18.3 ms down to 15.1). A no-op where the GL library can't be found.
/// </summary>
internal static unsafe class DriverFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    // The library the window's context came from: GL entry points like glFlush act on the current context.
    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
                return (delegate* unmanaged<void>)flush;
        return null;
    }
}
