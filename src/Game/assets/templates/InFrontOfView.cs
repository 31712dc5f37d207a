using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Keeps a wide label whole on the screen: it stays in its place while the screen has room for it, and slides
/// sideways along what it hangs on, toward the camera's line, as far as it must. The camera follows the crowd to
/// either side of the road, and a banner fixed in the middle of a road-wide arch would then stand at the screen's
/// edge, cut in half, as the arch comes near.
/// </summary>
public sealed class InFrontOfView : Behaviour
{
    public SceneObject? label;
    /// <summary>How far the label may slide from its place, either way.</summary>
    public float halfSpan;
    /// <summary>Half the label's width in world units.</summary>
    public float halfWidth;
    /// <summary>Kept clear between the label and the screen's side, in world units.</summary>
    public float margin = 0.5f;

    // Found once: a search every frame would make garbage every frame.
    [NotCopied] private Camera? _camera;

    protected override void OnFrame()
    {
        if (!_camera.IsLive()) _camera = Engine.All<Camera>().FirstOrDefault();
        if (!label.IsLive() || _camera is not { } camera) return;
        var eye = camera.Transform;
        var place = label!.Transform.LocalPosition with { X = 0 };
        var home = Transform.Position + place;
        float depth = Vector3.Dot(home - eye.Position, Vector3.Transform(Vector3.UnitZ, eye.Rotation));
        // The screen's half width at the label's depth (the view is always the reference portrait shape).
        float halfSeen = depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * InputState.ReferenceWidth / InputState.ReferenceHeight;
        float room = MathF.Max(0, halfSeen - halfWidth - margin);
        float line = eye.Position.X - home.X;
        float x = Math.Clamp(Math.Clamp(0, line - room, line + room), -halfSpan, halfSpan);
        if (label.Transform.LocalPosition.X != x) label.Transform.LocalPosition = place with { X = x };
    }
}
