/*
 * Registers a builder for the playground scene; running it sets up a fogged camera and the ground,
 * then one screen canvas that the hint label and Playground.Build share, so the canvas has to come
 * before both.
 */
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The playground on its own, under the home screen's camera and sky, with no menu in front of it.</summary>
public static class PlaygroundScene
{
    public static readonly PlaygroundArea Area = new(-2.4f, 2.4f, -1f, 9f);

    public static void Register(Engine engine) => engine.Scenes.Register(SceneNames.Playground, Build);

    private static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Rgba.Hex(0x5db8ff);
        camera.FogColor = Rgba.Hex(0xc4e4ff);
        cameraObject.Transform.Position = new Vector3(0, 3.4f, -8.5f);
        // The target is 2.2 lower and 8.5 further along Z than the camera, a downward tilt of
        // about 14.5 degrees.
        cameraObject.Transform.LookAt(new Vector3(0, 1.2f, 0));
        TrackTemplates.Track(engine.CreateObject("Ground"), 120f);

        var canvas = UiKit.ScreenCanvas(engine, "Screen", 10);
        UiKit.Label(canvas, "Hint", "Drag the stick, or use the arrows / WASD", new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(1000, 80), 50f);
        Playground.Build(engine, canvas, Area, new Vector2(0f, 1f), new Vector2(230, -260), 320);
    }
}
