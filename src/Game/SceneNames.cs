namespace HerdRun.Game;

/// <summary>The scenes, by the names they are registered and loaded under.</summary>
public static class SceneNames
{
    /// <summary>The app's first scene; the game never loads it by name, the hosts open it.</summary>
    public const string Splash = "Splash";
    public const string Home = "Home";
    public const string Loading = "Loading";
    public const string GamePlay = "GamePlay";
    /// <summary>The renderer's showcase, reached only from the command line.</summary>
    public const string Demo = "Demo";
}
