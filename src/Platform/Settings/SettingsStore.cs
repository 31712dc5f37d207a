using System.Globalization;
using System.Text;

namespace HerdRun.Platform;

/// <summary>
/// The player's persistent integers (best score, coins, volume...) under string keys,
/// kept in a human-readable settings.txt. Every change goes to disk at once and atomically;
/// a broken file is put aside rather than overwritten, and a broken disk only costs persistence.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.txt";
    private const string Header = "# HerdRun settings: one key=value per line, integer values.";
    /// <summary>Five keys take a hundred bytes; a file far larger is not one the game wrote.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly object _gate = new();
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly string _tempPath;
    private readonly GameLog _log;
    private bool _keepFileUntouched;
    private bool _warnedAboutWriting;

    /// <summary>Test hook, called after the temp file is written and flushed and before it replaces the real one.</summary>
    internal Action? BeforeRename { get; set; }

    public string FilePath { get; }

    public SettingsStore(string folder, GameLog log)
    {
        _folder = folder;
        _log = log;
        FilePath = Path.Combine(folder, FileName);
        _tempPath = FilePath + ".tmp";

        RemoveLeftoverTemp();
        Load();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        if (!IsValidKey(key))
            throw new ArgumentException($"settings key '{key}' must be non-empty, not start with '#', and contain no '=' or line break", nameof(key));

        lock (_gate)
        {
            _values[key] = value;
            Save();
        }
    }

    // A '#' key would read back as a comment, and '=' or a line break would split the line.
    private static bool IsValidKey(string? key) =>
        !string.IsNullOrEmpty(key) && key[0] != '#' && key.IndexOfAny(['=', '\n', '\r']) < 0;

    private void RemoveLeftoverTemp()
    {
        // A temp file means a save was interrupted; the real file still holds the last complete save.
        if (!File.Exists(_tempPath))
            return;
        try
        {
            File.Delete(_tempPath);
            _log.Info($"removed '{_tempPath}' left by an interrupted save");
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Harmless: the next save overwrites it.
        }
    }

    private void Load()
    {
        switch (FileKind.Of(FilePath))
        {
            case FileKind.Kind.Missing:
                return;
            case FileKind.Kind.Folder:
                PutAsideBrokenFile($"settings file '{FilePath}' is a folder, not a file");
                return;
            case FileKind.Kind.Special:
                PutAsideBrokenFile($"settings file '{FilePath}' is not a regular file (a pipe, socket or device)");
                return;
        }

        byte[] bytes;
        try
        {
            bytes = ReadAtMost(FilePath, MaxFileBytes + 1);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            PutAsideBrokenFile($"settings file '{FilePath}' cannot be read ({e.Message})");
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            PutAsideBrokenFile($"settings file '{FilePath}' is larger than any settings file the game writes ({MaxFileBytes / 1024} KB at most)");
            return;
        }

        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        var dropped = new List<string>();
        string[] lines = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#'))
                continue;

            if (TryParseLine(line, out string key, out int value))
                parsed[key] = value;
            else
                dropped.Add($"line {i + 1} \"{Printable(line)}\"");
        }

        foreach (var (key, value) in parsed)
            _values[key] = value;

        if (dropped.Count == 0)
            return;
        // Every good line is kept; the file as it was is set aside, and the kept values written back at once.
        const int MaxListed = 5;
        string list = string.Join(", ", dropped.Take(MaxListed)) + (dropped.Count > MaxListed ? $" and {dropped.Count - MaxListed} more" : "");
        if (PutAsideBrokenFile($"settings file '{FilePath}': dropped {dropped.Count} line(s) that are not key=integer ({list}), kept {parsed.Count} setting(s)", keptSome: parsed.Count > 0))
            Save();
    }

    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        var buffer = new byte[limit];
        int total = 0, read;
        while (total < limit && (read = stream.Read(buffer, total, limit - total)) > 0)
            total += read;
        return buffer[..total];
    }

    private static bool TryParseLine(string line, out string key, out int value)
    {
        key = "";
        value = 0;
        int equals = line.IndexOf('=');
        if (equals < 0)
            return false;

        // Blanks around the key are the hand editor's, not part of it.
        key = line[..equals].Trim();
        // Undecodable bytes and control characters mean binary junk, not a key the game wrote.
        if (!IsValidKey(key) || key.Any(c => c == '\uFFFD' || char.IsControl(c)))
            return false;

        return int.TryParse(line.AsSpan(equals + 1), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Moves the file out of the way, keeping it as it was; false when it had to stay where it is.</summary>
    private bool PutAsideBrokenFile(string problem, bool keptSome = false)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";

        try
        {
            if (Directory.Exists(FilePath))
                Directory.Move(FilePath, aside);
            else
                File.Move(FilePath, aside);
            _log.Warn($"{problem}; kept it as '{aside}'{(keptSome ? "" : " and starting from default settings")}");
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Never overwrite what we couldn't save a copy of: this session's settings stay in memory.
            _keepFileUntouched = true;
            _warnedAboutWriting = true;
            _log.Warn($"{problem}; could not move it aside ({e.Message}), so settings this session will not be saved");
            return false;
        }
    }

    private void Save()
    {
        if (_keepFileUntouched)
            return;

        try
        {
            Directory.CreateDirectory(_folder);
            using var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(Serialize()));
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            WarnWriteFailedOnce(e);
            return;
        }

        // Deliberately outside the catch: the hook's exception stands for the process dying here.
        BeforeRename?.Invoke();

        try
        {
            File.Move(_tempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            WarnWriteFailedOnce(e);
        }
    }

    private string Serialize()
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var (key, value) in _values)
            text.Append(key).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    private void WarnWriteFailedOnce(Exception e)
    {
        if (_warnedAboutWriting)
            return;
        _warnedAboutWriting = true;
        _log.Warn($"cannot save settings to '{FilePath}' ({e.Message}); keeping them in memory for this session");
    }

    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static string Printable(string line)
    {
        const int MaxShown = 40;
        var shown = new StringBuilder();
        foreach (char c in line.Length > MaxShown ? line[..MaxShown] : line)
            shown.Append(char.IsControl(c) || c == '\uFFFD' ? '?' : c);
        if (line.Length > MaxShown)
            shown.Append("...");
        return shown.ToString();
    }
}
