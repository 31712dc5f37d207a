using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Shows a floating label only once it is near enough to read, so far gates don't pile their numbers on the
/// horizon; and, with <see cref="passing"/>, hides it again as the camera passes over it, so it never fills the view.
/// </summary>
public sealed class NearLabel : Behaviour
{
    public SceneObject? label;
    public float range = 110f;
    /// <summary>Hidden again once the camera is less than this far before it.</summary>
    public float passing = float.NegativeInfinity;

    protected override void OnFrame()
    {
        if (!label.IsLive() || Engine.All<Camera>().FirstOrDefault() is not { } camera) return;
        float ahead = Transform.Position.Z - camera.Transform.Position.Z;
        bool near = ahead < range && ahead >= passing;
        if (label!.ActiveSelf != near) label.SetActive(near);
    }
}
