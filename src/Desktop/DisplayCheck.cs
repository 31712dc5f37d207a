namespace HerdRun.Desktop;

/// <summary>Whether a window can be opened at all, checked before Raylib tries (a failed attempt may abort the process).</summary>
public static class DisplayCheck
{
    public const string Message = "HerdRun needs a display; none was found. Run it on a desktop, or under xvfb-run.";

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
