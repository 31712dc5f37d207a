using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The stand-in home screen's behaviour: first-run defaults when it is created, and the play button.</summary>
public sealed class HomeStandIn : Behaviour
{
    protected override void OnCreated() => FirstLoad();

    /// <summary>On the very first run: sound and music on, so a fresh install hears its effects.</summary>
    public void FirstLoad()
    {
        if (Settings.GetInt(Store.ForFirst) != 0) return;
        Settings.SetInt(Store.ForFirst, 1);
        Settings.SetInt(Store.Music, 1);
        Settings.SetInt(Store.Sound, 1);
    }

    public void Play() => LoadScene(SceneNames.GamePlay);
}
