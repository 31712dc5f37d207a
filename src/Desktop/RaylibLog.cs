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

    // While the window opens: what to do when the library says it has failed in a way it won't survive.
    private static Action<string>? _windowFailed;
    private static string? _lastWindowError;

    /// <summary>
    /// Until <see cref="WindowOpened"/>, calls <paramref name="failed"/> (which must not return) with the window library's
    /// reason when opening the window has failed past saving. Raylib carries on after such a failure and crashes in
    /// its next GL call: a display that refuses the connection for a moment, or an X server without OpenGL.
    /// </summary>
    public static void WatchWindowOpening(Action<string> failed)
    {
        _lastWindowError = null;
        _windowFailed = failed;
    }

    public static void WindowOpened() => _windowFailed = null;

    /// <summary>True for the library's messages after which opening the window can only crash.</summary>
    public static bool EndsWindowOpening(string message) =>
        message.Contains("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)
        || message.Contains("GLFW: Failed to initialize Window", StringComparison.Ordinal)
        || message.Contains("GLAD: Cannot load OpenGL extensions", StringComparison.Ordinal)
        || GlfwErrorCode(message) is { } code && FatalWhileOpening.Contains(code);

    // No such API (an X server without GLX), no such version, no such pixel format, no such platform (the display
    // refused the connection): the window is not made, and Raylib goes on to use it.
    private static readonly int[] FatalWhileOpening = [65542, 65543, 65545, 65550];

    private const string ErrorMarker = "GLFW: Error: ";
    private const string DescriptionMarker = "Description: ";

    private static int? GlfwErrorCode(string message)
    {
        int at = message.IndexOf(ErrorMarker, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = message.AsSpan(at + ErrorMarker.Length);
        int end = rest.IndexOf(' ');
        return int.TryParse(end < 0 ? rest : rest[..end], out int code) ? code : null;
    }

    /// <summary>The window library's own words for why, from its error line ("GLFW: Error: 65550 Description: ..."), else the message itself.</summary>
    public static string ReasonFor(string message, string? lastError)
    {
        foreach (var line in (ReadOnlySpan<string?>)[message, lastError])
            if (line is not null && GlfwErrorCode(line) is not null && line.IndexOf(DescriptionMarker, StringComparison.Ordinal) is int at and >= 0)
                return line[(at + DescriptionMarker.Length)..].Trim();
        return message.StartsWith("raylib: ", StringComparison.Ordinal) ? message["raylib: ".Length..] : message;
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
            if (_windowFailed is { } failed)
            {
                if (GlfwErrorCode(text) is not null) _lastWindowError = text;
                if (EndsWindowOpening(text)) failed(ReasonFor(text, _lastWindowError));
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
