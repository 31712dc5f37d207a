using System.Runtime.InteropServices;

namespace HerdRun.Desktop;

/// <summary>
/// Whether a window can be opened at all, checked before Raylib tries: its window library crashes the whole process
/// when the display it is pointed at can't be reached, instead of failing.
/// </summary>
public static class DisplayCheck
{
    public const string Message = "HerdRun needs a display; none was found. Run it on a desktop, or under xvfb-run.";

    /// <summary>A display server that takes longer than this to answer counts as unreachable.</summary>
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private static readonly object Probing = new();
    private static bool? _reachable;

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // The window library speaks to X servers only; a Wayland desktop serves it through XWayland, which sets DISPLAY.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        // One probe per process: the X client library isn't safe to enter from two threads before the window library
        // sets it up for threads, and callers (the window tests) ask side by side.
        lock (Probing) return _reachable ??= CanConnect(display);
    }

    // Opens and closes one connection to the X server, on a thread of its own, since a remote display may never answer.
    private static bool CanConnect(string display)
    {
        bool connected = false;
        var probe = new Thread(() => connected = TryOpen(display)) { IsBackground = true, Name = "display probe" };
        probe.Start();
        return probe.Join(ConnectTimeout) && connected;
    }

    // A server that many clients reach for at once (a test run's windows, a session's start) can refuse one
    // now and then: a couple more tries tell that from a display that isn't there.
    private const int Tries = 3;
    private static readonly TimeSpan BetweenTries = TimeSpan.FromMilliseconds(100);

    private static bool TryOpen(string display)
    {
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                IntPtr connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero)
                {
                    XCloseDisplay(connection);
                    return true;
                }
                if (attempt == Tries) return false;
                Thread.Sleep(BetweenTries);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // without the X client library the window library can't open a window either
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
