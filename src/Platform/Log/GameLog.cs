using System.Globalization;

namespace HerdRun.Platform;

/// <summary>
/// The platform log: one timestamped line per message to stderr and a log file,
/// with the most recent lines kept in memory for the in-game console and tests.
/// Safe to call from any thread.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const int MaxLinesInMemory = 2000;

    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly bool _echoToStderr;
    private StreamWriter? _file;
    private bool _hasErrors;

    public GameLog(string? filePath, bool echoToStderr = true)
    {
        _echoToStderr = echoToStderr;
        if (filePath is not null)
            _file = OpenFile(filePath);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public bool HasErrors
    {
        get { lock (_gate) return _hasErrors; }
    }

    public void Info(string message) => Write("INFO", message);

    public void Warn(string message) => Write("WARN", message);

    public void Error(string message) => Write("ERROR", message);

    /// <summary>Warns only the first time for <paramref name="key"/>, so a per-frame problem doesn't flood the log.</summary>
    public void WarnOnce(string key, string message)
    {
        lock (_gate)
        {
            if (!_warnedKeys.Add(key))
                return;
        }
        Warn(message);
    }

    public void Flush()
    {
        lock (_gate)
        {
            try { _file?.Flush(); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }

    private void Write(string level, string message)
    {
        string line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level} {message}";
        lock (_gate)
        {
            if (level == "ERROR")
                _hasErrors = true;

            _recent.Enqueue(line);
            while (_recent.Count > MaxLinesInMemory)
                _recent.Dequeue();

            if (_echoToStderr)
                Console.Error.WriteLine(line);

            WriteToFile(line);
        }
    }

    private void WriteToFile(string line)
    {
        if (_file is null)
            return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk mustn't take the game down; stderr still has everything.
            Console.Error.WriteLine($"log file write failed, logging to stderr only: {e.Message}");
            _file = null;
        }
    }

    private static StreamWriter? OpenFile(string filePath)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new StreamWriter(stream) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot open log file '{filePath}', logging to stderr only: {e.Message}");
            return null;
        }
    }
}
