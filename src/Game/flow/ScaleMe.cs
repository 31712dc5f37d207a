using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Pops a panel's buttons in one after another each time the panel shows: each collapses flat at once and
/// grows back along <see cref="easetype"/>, a queue step after the one before. Hiding puts them back at full size.
/// </summary>
public sealed class ScaleMe : Behaviour
{
    public SceneObject[] buttons = [];
    public float time = 0.5f;
    /// <summary>In queue steps, not seconds: the first button waits <c>delay × buttonQueDelay</c>.</summary>
    public float delay = 1f;
    public float buttonQueDelay = 0.2f;
    public Ease easetype = Ease.EaseOutBack;

    protected override void OnEnabled()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            if (!buttons[i].IsLive()) continue;
            float startDelay = (delay + i) * buttonQueDelay;
            Engine.Tweens.ScaleFrom(buttons[i], 0f, 0f, null, time, startDelay, easetype);
        }
    }

    protected override void OnDisabled()
    {
        foreach (var button in buttons)
            if (button.IsLive()) button.Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
