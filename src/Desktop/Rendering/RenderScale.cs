using System.Globalization;

namespace HerdRun.Desktop;

/// <summary>
/// How much of the view's resolution the 3D picture is drawn at. On a software renderer the rasteriser's
/// threads are most of a frame's cost, so when frames run late the 3D view steps down (to ¾, then ½ of each
/// side; straight to ½ when most frames are well over) and is scaled up into the view; when they have room to spare (the slowest tenth under half the limit, four checks running) it
/// steps back up. Paced play never shows room, so there a step down holds until the next scene. With a graphics
/// device it stays at full size unless HERDRUN_RENDER_SCALE asks for a fixed one (0.25 to 1) or "auto".
/// </summary>
public sealed class RenderScale
{
    public static readonly float[] Steps = [1f, 0.75f, 0.5f];
    private const int Window = 30;
    // Step up only with clear room, again and again, so one step doesn't undo the last.
    private const int RoomyChecksToStepUp = 4;
    private const double ConsistentlyLate = 1.25;

    private readonly double[] _recent = new double[Window];
    private int _seen;
    private int _step;
    private int _roomyChecks;

    public RenderScale(bool adaptive, float fixedScale = 1f)
    {
        Adaptive = adaptive;
        Current = adaptive ? 1f : Math.Clamp(fixedScale, 0.25f, 1f);
    }

    public bool Adaptive { get; }
    public float Current { get; private set; }

    /// <summary>From HERDRUN_RENDER_SCALE, else adaptive on a software renderer only (never for a still screenshot).</summary>
    public static RenderScale For(bool softwareRenderer, bool screenshot, string? asked)
    {
        if (asked is "auto") return new RenderScale(adaptive: true);
        if (float.TryParse(asked, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0) return new RenderScale(false, s);
        return new RenderScale(adaptive: softwareRenderer && !screenshot);
    }

    /// <summary>Takes one frame's time; every 30 frames the scale may move a step: down when their slowest tenth is over <paramref name="lateMs"/>.</summary>
    public void Report(double frameMs, double lateMs = FrameStats.BudgetMs)
    {
        if (!Adaptive) return;
        _recent[_seen++ % Window] = frameMs;
        if (_seen % Window != 0) return;
        Array.Sort(_recent);
        // Late frames are what a player sees: a tenth of them over the limit is enough to step down.
        double slow = _recent[Window * 9 / 10];
        _roomyChecks = slow < lateMs * 0.5 ? _roomyChecks + 1 : 0;
        // When even the middle frame is well over, one step won't do: two at once spare the player (and the
        // bench) a second run of late frames at the step between.
        if (slow > lateMs) _step = Math.Min(Steps.Length - 1, _step + (_recent[Window / 2] > lateMs * ConsistentlyLate ? 2 : 1));
        else if (_roomyChecks >= RoomyChecksToStepUp && _step > 0) { _step--; _roomyChecks = 0; }
        Current = Steps[_step];
    }

    /// <summary>A new scene starts at full size.</summary>
    public void Restart()
    {
        if (!Adaptive) return;
        _step = 0;
        _seen = 0;
        _roomyChecks = 0;
        Current = 1f;
    }
}
