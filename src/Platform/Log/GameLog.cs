using System.Globalization;
using System.Text;

namespace HerdRun.Platform;

/// <summary>
/// The platform log: one timestamped line per message to stderr and a log file,
/// with the most recent lines kept in memory for the in-game console and tests.
/// Safe to call from any thread. A line reaches the file within moments, written by a thread of the log's own so that
/// a frame never waits on the disk; <see cref="Flush"/> writes whatever is still waiting before it returns.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const int MaxLinesInMemory = 2000;

    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private readonly Queue<string> _recent = new();
    private readonly Queue<string> _unwritten = new();
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly bool _echoToStderr;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread? _writer;
    private FileStream? _file;
    private volatile bool _closing;
    private bool _hasErrors;

    public GameLog(string? filePath, bool echoToStderr = true)
    {
        _echoToStderr = echoToStderr;
        if (filePath is null)
            return;
        _file = OpenFile(filePath);
        FilePath = _file is null ? null : filePath;
        if (_file is null)
            return;
        _writer = new Thread(WriteAsLinesCome) { IsBackground = true, Name = "log writer" };
        _writer.Start();
    }

    /// <summary>The file the log writes to, or null when it has none.</summary>
    public string? FilePath { get; }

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

    /// <summary>Writes every line logged so far to the file before it returns.</summary>
    public void Flush() => WriteWaitingLines();

    public void Dispose()
    {
        if (_closing)
            return;
        _closing = true;
        _wake.Set();
        _writer?.Join(TimeSpan.FromSeconds(2));
        WriteWaitingLines();
        lock (_fileGate)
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

            if (_writer is not null && !_closing)
                _unwritten.Enqueue(line);
        }
        _wake.Set();
    }

    private void WriteAsLinesCome()
    {
        while (!_closing)
        {
            _wake.WaitOne();
            WriteWaitingLines();
        }
    }

    // The file lock keeps batches in order; the lines are taken under the log's lock, so a writer never waits on the disk.
    private void WriteWaitingLines()
    {
        lock (_fileGate)
        {
            string[] lines;
            lock (_gate)
            {
                if (_unwritten.Count == 0)
                    return;
                lines = _unwritten.ToArray();
                _unwritten.Clear();
            }
            if (_file is null)
                return;
            try
            {
                AppendAtEnd(_file, Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n"))));
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk mustn't take the game down; stderr still has everything.
                Console.Error.WriteLine($"log file write failed, logging to stderr only: {e.Message}");
                _file = null;
            }
        }
    }

    // Another copy of the game (a second window, a headless run) may log to the same file. Each batch goes at the
    // file's end as it is now, under a lock the copies share; a stream's own place would write over their lines.
    private static void AppendAtEnd(FileStream file, byte[] bytes)
    {
        bool locked = TryLock(file);
        try
        {
            file.Seek(0, SeekOrigin.End);
            file.Write(bytes);
            file.Flush();
        }
        finally
        {
            if (locked && !OperatingSystem.IsMacOS()) file.Unlock(0, long.MaxValue);
        }
    }

    // Only this thread waits, never a frame; a copy that holds the lock longer than this is written beside.
    private static bool TryLock(FileStream file)
    {
        if (OperatingSystem.IsMacOS()) return false; // no region locks there: the end is still sought
        for (int attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                file.Lock(0, long.MaxValue);
                return true;
            }
            catch (IOException) { Thread.Sleep(2); }
            catch (PlatformNotSupportedException) { return false; }
        }
        return false;
    }

    private static FileStream? OpenFile(string filePath)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            return new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot open log file '{filePath}', logging to stderr only: {e.Message}");
            return null;
        }
    }
}
