using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>Sends Raylib's own messages into the game log instead of the console.</summary>
public static unsafe class RaylibLog
{
    private static readonly object Gate = new();
    private static GameLog? _log;
    // What the library says before the log exists (the window opens while the session is made).
    private static readonly List<(TraceLogLevel Level, string Text)> Waiting = new();
    private const int MaxWaiting = 500;

    /// <summary>Takes the library's messages from now on; they wait until <see cref="SendTo"/> names the log.</summary>
    public static void Attach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Writes the waiting messages to <paramref name="log"/>, in order, and the later ones as they come.</summary>
    public static void SendTo(GameLog log)
    {
        lock (Gate)
        {
            _log = log;
            foreach (var (level, text) in Waiting) Write(log, level, text);
            Waiting.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = "raylib: " + Logging.GetLogMessage((nint)format, (nint)args);
            if (RaylibCaptureGuard.AboutOwnCapture(text)) return;
            lock (Gate)
            {
                if (_log is { } log) Write(log, (TraceLogLevel)level, text);
                else if (Waiting.Count < MaxWaiting) Waiting.Add(((TraceLogLevel)level, text));
            }
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }

    private static void Write(GameLog log, TraceLogLevel level, string text)
    {
        switch (level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal:
                // Raylib's errors are about files and features it could not load; the game copes, so it stays a warning.
                log.Warn(text);
                break;
            case TraceLogLevel.Warning:
                log.Warn(text);
                break;
            case TraceLogLevel.Info when Verbose(text):
                break;
            default:
                log.Info(text);
                break;
        }
    }

    // Raylib reports every shader, texture and buffer it loads; keep the log to what matters.
    private static bool Verbose(string text) =>
        text.Contains("SHADER: [ID", StringComparison.Ordinal) || text.Contains("TEXTURE: [ID", StringComparison.Ordinal) ||
        text.Contains("VAO: [ID", StringComparison.Ordinal) || text.Contains("FONT: Data loaded", StringComparison.Ordinal) ||
        text.Contains("SOUND: Data loaded", StringComparison.Ordinal) || text.Contains("WAVE: Data loaded", StringComparison.Ordinal) ||
        text.Contains("IMAGE: Data loaded", StringComparison.Ordinal);
}
