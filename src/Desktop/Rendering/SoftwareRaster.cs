using System.Globalization;
using System.Runtime.InteropServices;

namespace HerdRun.Desktop;

/// <summary>
/// Mesa's software rasteriser starts one thread per core. Past eight, this game's frames gain nothing from
/// more (the 3D view is some forty tiles) and pay for waking them all at every hand-over: on 15 cores,
/// eight threads drew the render bench's frames with 8 % less CPU and a 5 % shorter median. Applied only
/// with no graphics device, and only when LP_NUM_THREADS isn't set already.
/// </summary>
internal static partial class SoftwareRaster
{
    public const string Variable = "LP_NUM_THREADS";
    public const int MaxThreads = 8;

    /// <summary>The thread count to ask for, or null to leave the rasteriser's own choice.</summary>
    public static int? ThreadsFor(string? asked, int cores, bool graphicsDevice) =>
        graphicsDevice || !string.IsNullOrEmpty(asked) || cores <= MaxThreads ? null : MaxThreads;

    /// <summary>What was asked for this run, for the log; null when nothing was.</summary>
    public static int? Applied { get; private set; }

    /// <summary>
    /// Sets the variable in the process's own environment, where the driver reads it when the window opens.
    /// Called first thing, before any thread of ours runs: the C library's environment isn't safe to change
    /// while another thread reads it.
    /// </summary>
    public static void LimitThreads(bool graphicsDevice)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (ThreadsFor(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount, graphicsDevice) is not { } threads) return;
        try
        {
            if (SetEnv(Variable, threads.ToString(CultureInfo.InvariantCulture), 0) == 0) Applied = threads;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: the rasteriser keeps its own count.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
