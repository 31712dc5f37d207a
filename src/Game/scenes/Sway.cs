using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>Slides a screen rectangle left and right about where it was laid out, like a finger steering.</summary>
public sealed class Sway : Behaviour
{
    public float distance = 110f;
    public float period = 1.6f;

    [NotCopied] private Vector2 _home;
    [NotCopied] private float _clock;

    protected override void OnFirstFrame() => _home = Object.Require<UIRect>().AnchoredPosition;

    // Real time, so it keeps moving on a panel shown over a paused game.
    protected override void OnFrame()
    {
        _clock += MathF.Min(Time.RealFrameTime, 0.1f);
        Object.Require<UIRect>().AnchoredPosition = _home + new Vector2(distance * MathF.Sin(MathF.Tau * _clock / period), 0);
    }
}
