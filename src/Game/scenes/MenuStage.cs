using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>What the front-end scenes stand on: the level's road under the same sky, seen from a low camera.</summary>
public static class MenuStage
{
    public static void Build(Engine engine, Vector3 cameraAt, Vector3 lookAt, float fieldOfView = 50f)
    {
        var cameraObject = engine.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Background = Rgba.Hex(0x5db8ff);
        camera.FogColor = Rgba.Hex(0xc4e4ff);
        cameraObject.Transform.Position = cameraAt;
        cameraObject.Transform.LookAt(lookAt);

        var ground = engine.CreateObject("Ground");
        TrackTemplates.Track(ground, 120f);
    }

    /// <summary>A soldier model standing at a place, facing the camera, with its animation.</summary>
    public static SceneObject Figure(Engine engine, string name, ModelAsset model, AnimationController pose, Vector3 at, float scale = 1f, SceneObject? parent = null)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<ModelRenderer>().Model = model;
        o.AddComponent<Animator>().controller = pose;
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(scale);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return o;
    }
}
