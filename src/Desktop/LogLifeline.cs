using System.Runtime.InteropServices;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>
/// Sees that the log's last lines reach its file however the process ends: a normal exit, a stop signal (SIGTERM,
/// SIGINT, SIGHUP; the signal still ends the process) or an error that no code caught.
/// </summary>
public sealed class LogLifeline : IDisposable
{
    private static readonly PosixSignal[] StopSignals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly GameLog _log;
    private readonly List<PosixSignalRegistration> _signals = new();

    public LogLifeline(GameLog log)
    {
        _log = log;
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        foreach (var signal in StopSignals)
        {
            try { _signals.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        foreach (var registration in _signals) registration.Dispose();
        _signals.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        _log.Warn($"HerdRun stopped by {context.Signal}.");
        _log.Flush();
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        _log.Error($"HerdRun stopped by an error nothing caught: {e.ExceptionObject}");
        _log.Flush();
    }

    private void OnExit(object? sender, EventArgs e) => _log.Flush();
}
