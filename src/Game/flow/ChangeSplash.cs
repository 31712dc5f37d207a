using System.Collections;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The splash's timer: three seconds of the game's mark, then the home screen.</summary>
public sealed class ChangeSplash : Behaviour
{
    public const float Seconds = 3f;

    protected override void OnFirstFrame() => StartRoutine(changese());

    private IEnumerator changese()
    {
        yield return Wait.ForSeconds(Seconds);
        LoadScene(SceneNames.Home);
    }
}
