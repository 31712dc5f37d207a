using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>A showcase of everything the game draws, until the game's own scenes exist.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Camera");
        cam.AddComponent<Camera>();
    }
}
