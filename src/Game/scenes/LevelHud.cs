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
        if (completeCount is not null && PlayerHerd.ins.IsLive())
            completeCount.text = PlayerHerd.ins!.herd.Count.ToString(CultureInfo.InvariantCulture) + " soldiers made it";
    }
}
