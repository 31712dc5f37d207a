using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Takes its whole object along when it is removed.</summary>
public sealed class DestroyAnim : Behaviour
{
    protected override void OnDestroyed() => Destroy(Object);
}
