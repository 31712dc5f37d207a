using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>
/// The teaching hints on the screen, in a panel above the crowd: the hint the crowd is nearing pops in, and goes
/// when the crowd is past it. A long hint takes a smaller font, so it always fits the panel.
/// </summary>
public sealed class HintPanel : Behaviour
{
    public SceneObject? panel;
    public TextLabel? label;
    public float width = 940f;
    public float fontSize = 58f;

    [NotCopied] private ScreenHint? _shown;

    protected override void OnFirstFrame() => panel?.SetActive(false);

    protected override void OnFrame()
    {
        if (!panel.IsLive() || !label.IsLive()) return;
        var hint = Current();
        if (hint == _shown) return;
        _shown = hint;
        if (hint is null)
        {
            panel!.SetActive(false);
            return;
        }
        label!.text = hint.text;
        label.FontSize = FittingSize(hint.text, width, fontSize);
        panel!.SetActive(true);
        Engine.Tweens.ScaleFrom(panel, 0.6f, 0.6f, null, 0.3f, 0f, Ease.EaseOutBack);
    }

    private ScreenHint? Current()
    {
        if (!PlayerHerd.ins.IsLive() || GameManager.instance is not { } game || !game.IsLive()) return null;
        // Nothing to teach once the level is over, or before the run starts (the play button says what to do).
        if (game.LevelComplete.ActiveSelf || game.LevelFailed.ActiveSelf || game.playBtn.ActiveSelf) return null;
        float z = PlayerHerd.ins!.Transform.Position.Z;
        foreach (var h in Engine.All<ScreenHint>())
            if (h.IsActiveAndEnabled && h.Covers(z)) return h;
        return null;
    }

    /// <summary>The largest font up to <paramref name="max"/> at which the text fits the width on one line.</summary>
    public static float FittingSize(string text, float width, float max)
    {
        // The game's font is about 0.56 of its size wide per character, on average.
        const float charWidth = 0.56f;
        return MathF.Min(max, width / (MathF.Max(text.Length, 1) * charWidth));
    }
}
