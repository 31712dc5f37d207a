using System.Collections;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The loading screen: a second's wait, then the level, or the how-to-play panel until it is acknowledged once.</summary>
public sealed class loading_handler : Behaviour
{
    public const string ShowKey = "show";
    public const float Seconds = 1f;

    public SceneObject? instruction;

    protected override void OnFirstFrame() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return Wait.ForSeconds(Seconds);
        if (Settings.GetInt(ShowKey, 0) != 0) LoadScene(SceneNames.GamePlay);
        else instruction?.SetActive(true);
    }

    public void ok()
    {
        instruction?.SetActive(false);
        Settings.SetInt(ShowKey, 1);
        LoadScene(SceneNames.GamePlay);
    }
}
