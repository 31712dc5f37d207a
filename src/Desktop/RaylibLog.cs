using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>Sends Raylib's own messages into the game log instead of the console.</summary>
public static unsafe class RaylibLog
{
    private static GameLog? _log;

    public static void Attach(GameLog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var log = _log;
            if (log is null) return;
            string text = "raylib: " + Logging.GetLogMessage((nint)format, (nint)args);
            if (RaylibCaptureGuard.AboutOwnCapture(text)) return;
            switch ((TraceLogLevel)level)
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
        catch
        {
            // An exception must never unwind into native code.
        }
    }

    // Raylib reports every shader, texture and buffer it loads; keep the log to what matters.
    private static bool Verbose(string text) =>
        text.Contains("SHADER: [ID", StringComparison.Ordinal) || text.Contains("TEXTURE: [ID", StringComparison.Ordinal) ||
        text.Contains("VAO: [ID", StringComparison.Ordinal) || text.Contains("FONT: Data loaded", StringComparison.Ordinal) ||
        text.Contains("SOUND: Data loaded", StringComparison.Ordinal) || text.Contains("WAVE: Data loaded", StringComparison.Ordinal) ||
        text.Contains("IMAGE: Data loaded", StringComparison.Ordinal);
}
