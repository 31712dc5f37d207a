using System.Globalization;
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Answers a passed gate over the crowd: the change ("+6", "−3") pops up in the gate's colour, rises and fades.
/// It sits on the crowd object ahead of the crowd's own behaviour, so it sees the count before the gate acts
/// and shows the difference once the gate has acted. The label's parent is a rectangle on a canvas; it rises
/// in that canvas's pixels.
/// </summary>
public sealed class GatePop : Behaviour
{
    /// <summary>The label that pops; hidden between gates.</summary>
    public TextLabel? label;
    public float seconds = 0.9f;
    /// <summary>How far the pop rises, in its canvas's pixels.</summary>
    public float rise = 117f;

    [NotCopied] private int _before = -1;
    [NotCopied] private float _age = float.PositiveInfinity;
    [NotCopied] private Vector2 _start;

    /// <summary>The change the last gate made; for tests and the renderer alike.</summary>
    public int LastChange { get; private set; }

    public static bool IsGate(string tag) => tag is Tags.Add or Tags.Subtract or Tags.Multiply or Tags.Divide;

    public static string Text(int change) =>
        (change >= 0 ? "+" : "\u2212") + Math.Abs(change).ToString(CultureInfo.InvariantCulture);

    protected override void OnFirstFrame()
    {
        if (label.IsLive())
        {
            var root = label!.Object.Parent!;
            _start = root.Require<UIRect>().AnchoredPosition;
            root.SetActive(false);
        }
    }

    protected override void OnTriggerEntered(TriggerVolume other)
    {
        if (IsGate(other.Object.Tag) && _before < 0) _before = PlayerHerd.numberOfInstances;
    }

    protected override void OnFrame()
    {
        if (_before >= 0)
        {
            LastChange = PlayerHerd.numberOfInstances - _before;
            _before = -1;
            Pop(LastChange);
        }
        Animate();
    }

    private void Pop(int change)
    {
        if (!label.IsLive()) return;
        label!.text = Text(change);
        label.Color = change >= 0 ? Palette.AddGreen : Palette.SubtractRed;
        var root = label.Object.Parent!;
        root.SetActive(true);
        root.Require<UIRect>().AnchoredPosition = _start;
        Engine.Tweens.ScaleFrom(root, 0.3f, 0.3f, 0.3f, 0.3f, 0f, Ease.EaseOutBack);
        _age = 0;
    }

    private void Animate()
    {
        if (!label.IsLive() || _age > seconds) return;
        _age += Time.FrameTime;
        var root = label!.Object.Parent!;
        float u = Math.Clamp(_age / seconds, 0, 1);
        root.Require<UIRect>().AnchoredPosition = _start - new Vector2(0, rise * (1 - (1 - u) * (1 - u)));
        label.Color = label.Color.WithAlpha((byte)(255 * (u < 0.6f ? 1 : 1 - (u - 0.6f) / 0.4f)));
        if (_age > seconds) root.SetActive(false);
    }
}
