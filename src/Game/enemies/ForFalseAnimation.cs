using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Two cues for the scene's animations, on the crowds' pulsing discs: the end of the player's pulse clip
/// calls <see cref="isDestory"/>, the end of an enemy crowd's calls <see cref="isEnemy"/>.
/// </summary>
public sealed class ForFalseAnimation : Behaviour
{
    /// <summary>Stops the player's crowd's sphere and hides it.</summary>
    public void isDestory()
    {
        if (PlayerHerd.ins is not { } crowd || !crowd.IsLive() || !crowd.Sphereofplayer.IsLive()) return;
        if (crowd.Sphereofplayer!.GetComponent<Animator>() is { } anim) anim.enabled = false;
        crowd.Sphereofplayer.SetActive(false);
    }

    /// <summary>Stops the enemy crowd's sphere; it stays on, and the crowd's next ring starts it again.</summary>
    public void isEnemy()
    {
        if (EnemyHerd.instance is not { } crowd || !crowd.IsLive() || !crowd.Sphere.IsLive()) return;
        if (crowd.Sphere!.GetComponent<Animator>() is { } anim) anim.enabled = false;
    }
}
