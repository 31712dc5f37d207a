namespace HerdRun.Tests.Desktop;

/// <summary>Where the built app is, for the tests that launch it as a process of its own.</summary>
internal static class AppProcess
{
    // The app is copied next to the tests; else look in the desktop project's own output.
    public static string Path()
    {
        string here = System.IO.Path.Combine(AppContext.BaseDirectory, "HerdRun.dll");
        if (File.Exists(here)) return here;
        string config = AppContext.BaseDirectory.Contains("Release", StringComparison.Ordinal) ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "HerdRun.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("HerdRun.dll not found next to the tests or under src/Desktop/bin.");
    }
}
