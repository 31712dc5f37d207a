using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Creates the stored level. Runs its first frame before the crowd's, which reads <see cref="num"/>.</summary>
[ExecutionOrder(-100)]
public sealed class LevelManager : Behaviour
{
    public SceneObject[] levels = [];
    public static LevelManager? ins;
    public int num;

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
