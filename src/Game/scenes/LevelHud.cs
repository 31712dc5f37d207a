using System.Globalization;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>Keeps the screen texts current: the level number at the top and the crowd brought home.</summary>
public sealed class LevelHud : Behaviour
{
    public TextLabel? levelLabel;
    public TextLabel? completeTitle;
    public TextLabel? completeCount;
    public TextLabel? failedTitle;
    public SceneObject? pauseButton;
    public float countUpSeconds = 1f;

    [NotCopied] private float _countingFor;

    protected override void OnFrame()
    {
        int shown = (LevelManager.ins.IsLive() ? LevelManager.ins!.num : 0) + 1;
        string level = "Level " + shown.ToString(CultureInfo.InvariantCulture);
        if (levelLabel is not null) levelLabel.text = level;
        if (completeTitle is not null) completeTitle.text = level + " complete!";
        if (failedTitle is not null) failedTitle.text = level + " failed";
        // Nothing to pause once the level is over.
        if (pauseButton is not null && GameManager.instance.IsLive())
        {
            var game = GameManager.instance!;
            bool over = game.LevelComplete is { ActiveSelf: true } || game.LevelFailed is { ActiveSelf: true };
            if (pauseButton.ActiveSelf == over) pauseButton.SetActive(!over);
        }
        CountUp();
    }

    // The soldiers brought home count up on the complete panel; the crowd's own counter gives way to it.
    private void CountUp()
    {
        if (completeCount is null || !PlayerHerd.ins.IsLive() || GameManager.instance is not { } game || !game.IsLive()) return;
        var crowd = PlayerHerd.ins!;
        if (!game.LevelComplete.ActiveSelf || crowd.BroughtHome < 0)
        {
            _countingFor = 0;
            return;
        }
        if (crowd.numberofPlayer?.Object.Parent is { ActiveSelf: true } counter) counter.SetActive(false);
        _countingFor += Time.RealFrameTime;
        int shown = (int)MathF.Round(crowd.BroughtHome * Math.Clamp(_countingFor / countUpSeconds, 0f, 1f));
        completeCount.text = shown.ToString(CultureInfo.InvariantCulture) + (crowd.BroughtHome == 1 ? " soldier made it" : " soldiers made it");
    }
}
