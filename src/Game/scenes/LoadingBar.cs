using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>Fills the loading bar over the loading screen's wait, and says when the level is ready.</summary>
public sealed class LoadingBar : Behaviour
{
    public Slider? bar;
    public TextLabel? caption;
    public float seconds = loading_handler.Seconds;

    [NotCopied] private float _elapsed;

    protected override void OnFrame()
    {
        _elapsed += Time.FrameTime;
        float f = seconds <= 0 ? 1 : MathF.Min(_elapsed / seconds, 1f);
        if (bar is not null) bar.value = f;
        if (caption is not null) caption.text = f < 1f ? "Loading…" : "Ready!";
    }
}
