using System.Globalization;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The bar at the top of the level: how far the crowd has come from its start toward the finish line.</summary>
public sealed class LevelProgress : Behaviour
{
    public Slider? bar;
    public TextLabel? fromLabel;
    public TextLabel? toLabel;

    [NotCopied] private float _startZ;
    [NotCopied] private SceneObject? _finish;

    protected override void OnFirstFrame()
    {
        if (PlayerHerd.ins.IsLive()) _startZ = PlayerHerd.ins!.Transform.Position.Z;
        int level = LevelManager.ins.IsLive() ? LevelManager.ins!.num : 0;
        if (fromLabel is not null) fromLabel.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (toLabel is not null) toLabel.text = ((level + 1) % GameManager.LevelCount + 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        if (bar is null || !PlayerHerd.ins.IsLive()) return;
        if (!_finish.IsLive()) _finish = FindWithTag(Tags.Finish);
        if (_finish is null) return;
        float span = _finish.Transform.Position.Z - _startZ;
        if (span <= 0) return;
        float f = Math.Clamp((PlayerHerd.ins!.Transform.Position.Z - _startZ) / span, 0f, 1f);
        // The crowd only runs forward; a bar that shrank back would look like a fault.
        if (f > bar.value) bar.value = f;
    }
}
