using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Shrinks its object to nothing over the last part of its life, so it goes without popping.</summary>
public sealed class ShrinkAway : Behaviour
{
    public float life = 3f;
    public float shrinkTime = 0.6f;

    [NotCopied] private float _age;
    [NotCopied] private Vector3 _scale;

    protected override void OnFirstFrame() => _scale = Transform.LocalScale;

    protected override void OnFrame()
    {
        _age += Time.FrameTime;
        float left = life - _age;
        if (left >= shrinkTime || shrinkTime <= 0) return;
        Transform.LocalScale = _scale * MathF.Max(0f, left / shrinkTime);
    }
}
