namespace HerdRun.Platform;

/// <summary>Where the game keeps its settings and logs on this machine.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "HERDRUN_DATA_DIR";
    private const string AppFolderName = "herdrun";

    /// <summary>
    /// The host's own choice wins, then HERDRUN_DATA_DIR, then the XDG data folder,
    /// then the platform's usual per-user data folder.
    /// </summary>
    public static string Resolve(string? hostOption)
    {
        if (!string.IsNullOrWhiteSpace(hostOption))
            return hostOption;

        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return fromEnvironment;

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdgDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            return Path.GetFullPath(AppFolderName); // no home at all (a bare service account): stay next to the game
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Why nothing can be written in <paramref name="folder"/>, or null when a file can be made there.</summary>
    public static string? WriteProblem(string folder)
    {
        if (File.Exists(folder))
            return "a file stands where the folder should be";
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Where the log goes when the data folder takes no files: a folder of this user's in the temporary folder.</summary>
    public static string Fallback() => Path.Combine(Path.GetTempPath(), AppFolderName + "-" + Environment.UserName);
}
