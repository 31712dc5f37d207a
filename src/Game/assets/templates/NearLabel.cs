using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Shows a floating label only once it is near enough to read, so far gates don't pile their numbers on the horizon.</summary>
public sealed class NearLabel : Behaviour
{
    public SceneObject? label;
    public float range = 110f;

    protected override void OnFrame()
    {
        if (!label.IsLive() || Engine.All<Camera>().FirstOrDefault() is not { } camera) return;
        float ahead = Transform.Position.Z - camera.Transform.Position.Z;
        bool near = ahead < range;
        if (label!.ActiveSelf != near) label.SetActive(near);
    }
}
