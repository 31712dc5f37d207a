using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A barrier across the track that sinks into the ground once its animation component is switched on
/// (the wave does that when it is cleared).
/// </summary>
public sealed class BarrierOpening : Behaviour
{
    public Animator? gate;
    /// <summary>How far it sinks, and how fast.</summary>
    public float depth = 2.5f;
    public float openSpeed = 4f;

    private float sunk;

    protected override void OnFrame()
    {
        if (!gate.IsLive() || !gate!.enabled || sunk >= depth) return;
        float step = MathF.Min(openSpeed * Time.FrameTime, depth - sunk);
        sunk += step;
        Transform.TranslateWorld(new System.Numerics.Vector3(0, -step, 0));
    }
}
