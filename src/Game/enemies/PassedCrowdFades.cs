using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// An enemy crowd's count and red disc go away once the player's crowd has run past it: what is left of it
/// falls behind the camera, and a big red number cut off at the bottom of the screen would only distract.
/// </summary>
public sealed class PassedCrowdFades : Behaviour
{
    public SceneObject? label;
    public MeshShape? disc;
    /// <summary>How far behind the player's crowd it may fall before it goes.</summary>
    public float behind = 3f;

    [NotCopied] private SceneObject? _player;

    protected override void OnFrame()
    {
        if (!_player.IsLive()) _player = FindWithTag(Tags.Player);
        if (_player is null) return;
        bool passed = Transform.Position.Z < _player.Transform.Position.Z - behind;
        if (label.IsLive() && label!.ActiveSelf == passed) label.SetActive(!passed);
        if (disc.IsLive() && passed) disc!.enabled = false;
        if (passed) enabled = false;
    }
}
