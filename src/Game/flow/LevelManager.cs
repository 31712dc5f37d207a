using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Creates the stored level. Runs its first frame before the crowd's, which reads <see cref="num"/>.</summary>
[ExecutionOrder(-100)]
public sealed class LevelManager : Behaviour
{
    public SceneObject[] levels = [];
    [Slot] public static LevelManager? ins;
    public int num;
    /// <summary>Per level, why its file was refused (it plays the plain road instead), or null.</summary>
    public string?[] refusals = [];

    /// <summary>Why the file of the level in play was refused, or null when it was read.</summary>
    public string? Refusal => num >= 0 && num < refusals.Length ? refusals[num] : null;

    protected override void OnFirstFrame()
    {
        ins = this;
        num = Settings.GetInt(Store.SelectedLevel);
        if (levels.Length == 0)
        {
            Log.Warn("LevelManager: no level templates in this scene; nothing to create.");
            return;
        }
        if (num < 0 || num >= levels.Length)
        {
            // A hand-edited or stale setting must not crash the level scene; the setting itself is kept.
            Log.Warn($"Stored level {num} is not one of 0..{levels.Length - 1}; playing level 0.");
            num = 0;
        }
        Copy(levels[num]);
    }
}
