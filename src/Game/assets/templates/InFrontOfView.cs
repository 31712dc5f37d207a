using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Slides a label sideways along what it hangs on, to stay in front of the camera within a span. The camera
/// follows the crowd to either side of the road, and a banner fixed in the middle of a road-wide arch would then
/// stand near the screen's edge, cut in half.
/// </summary>
public sealed class InFrontOfView : Behaviour
{
    public SceneObject? label;
    /// <summary>How far the label may slide from the middle, either way.</summary>
    public float halfSpan;

    protected override void OnFrame()
    {
        if (!label.IsLive() || Engine.All<Camera>().FirstOrDefault() is not { } camera) return;
        float x = Math.Clamp(camera.Transform.Position.X - Transform.Position.X, -halfSpan, halfSpan);
        var at = label!.Transform.LocalPosition;
        if (at.X != x) label.Transform.LocalPosition = at with { X = x };
    }
}
