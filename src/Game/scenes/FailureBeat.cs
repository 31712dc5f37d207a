using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>
/// A short beat before the level-failed card: the last soldier's fall and the sad jingle play out over the
/// dimmed scene, then the card pops in.
/// </summary>
public sealed class FailureBeat : Behaviour
{
    public SceneObject? card;
    public float beat = 0.9f;
    public float popSeconds = 0.35f;

    protected override void OnEnabled()
    {
        if (card.IsLive()) Engine.Tweens.ScaleFrom(card!, 0f, 0f, null, popSeconds, beat, Ease.EaseOutBack);
    }
}
