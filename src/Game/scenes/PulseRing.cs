using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The crowd's pulse: each time its animation is switched on, the ring under the crowd pops and sparkles once.</summary>
public sealed class PulseRing : Behaviour
{
    public float duration = 0.35f;

    /// <summary>The pulse clip: the ring pops at its start and the clip's end hides it again.</summary>
    public static readonly AnimationController Clip = new AnimationController("Pulse", "pulse")
        .At("pulse", 0f, nameof(Pop))
        .At("pulse", 0.6f, nameof(ForFalseAnimation.isDestory));

    /// <summary>Called by the pulse clip as it starts.</summary>
    public void Pop()
    {
        float radius = PlayerHerd.ins.IsLive() ? MathF.Abs(PlayerHerd.ins!.RadiusSize) + 1f : 2f;
        Transform.LocalScale = new Vector3(radius, 1, radius);
        Engine.Tweens.ScaleFrom(Object, radius * 0.3f, null, radius * 0.3f, duration, 0f, Ease.EaseOutBack);
        Object.GetComponent<ParticleSystem>()?.Play();
    }
}
