using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>Runs its object from where it stands to <see cref="stopAt"/>, slowing down at the end, then lets its runners stand.</summary>
public sealed class RunIn : Behaviour
{
    public Vector3 stopAt;
    public float seconds = 1.6f;
    public AnimationController? standPose;

    [NotCopied] private Vector3 _from;
    [NotCopied] private float _elapsed;
    [NotCopied] private bool _stood;

    protected override void OnFirstFrame() => _from = Transform.Position;

    protected override void OnFrame()
    {
        if (_stood) return;
        _elapsed += Time.FrameTime;
        float t = seconds <= 0 ? 1 : MathF.Min(_elapsed / seconds, 1f);
        Transform.Position = Vector3.Lerp(_from, stopAt, Easing.Evaluate(Ease.EaseOutCubic, t));
        if (t < 1f) return;
        _stood = true;
        if (standPose is null) return;
        for (int i = 0; i < Object.ChildCount; i++)
            if (Object.GetChild(i).GetComponent<Animator>() is { } animator) animator.controller = standPose;
    }
}
