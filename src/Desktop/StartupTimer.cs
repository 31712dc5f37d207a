using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace HerdRun.Desktop;

/// <summary>How long the window took to show its first frame, counted from the process's start, phase by phase.</summary>
public sealed class StartupTimer
{
    private readonly List<(string Phase, double Seconds)> _marks = new();

    /// <summary>Seconds since the process started (the runtime's own start-up included).</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    public void Mark(string phase) => _marks.Add((phase, SinceProcessStart()));

    public string Summary()
    {
        var text = new StringBuilder();
        double total = _marks.Count > 0 ? _marks[^1].Seconds : SinceProcessStart();
        text.Append(CultureInfo.InvariantCulture, $"First frame shown {total:F2} s after start (");
        double before = 0;
        for (int i = 0; i < _marks.Count; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{_marks[i].Phase} {_marks[i].Seconds - before:F2} s");
            before = _marks[i].Seconds;
        }
        return text.Append(").").ToString();
    }
}
