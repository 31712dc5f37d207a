using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace HerdRun.Desktop;

/// <summary>How long the window took to show its first frame, counted from the process's start, phase by phase.</summary>
public sealed class StartupTimer
{
    private readonly List<(string Phase, double Seconds)> _marks = new();
    private readonly List<string> _beside = new();
    private readonly DateTime _started = ProcessStart() ?? DateTime.Now;

    // What a player waits through includes the runtime's own start-up, so the count starts with the process.
    private static DateTime? ProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return null;
        }
    }

    private double SinceStart() => (DateTime.Now - _started).TotalSeconds;

    public void Mark(string phase) => _marks.Add((phase, SinceStart()));

    /// <summary>Work done on another thread meanwhile, told after the phases.</summary>
    public void Beside(string work) => _beside.Add(work);

    public string Summary()
    {
        var text = new StringBuilder();
        double total = _marks.Count > 0 ? _marks[^1].Seconds : SinceStart();
        text.Append(CultureInfo.InvariantCulture, $"First frame on screen {total:F2} s after the start (");
        double before = 0;
        for (int i = 0; i < _marks.Count; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{_marks[i].Phase} {_marks[i].Seconds - before:F2} s");
            before = _marks[i].Seconds;
        }
        if (_beside.Count > 0) text.Append("; beside them: ").AppendJoin(", ", _beside);
        return text.Append(").").ToString();
    }
}
