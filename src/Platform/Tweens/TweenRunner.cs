using System.Numerics;

namespace HerdRun.Platform;

/// <summary>
/// Value tweens. A scale-from tween sets the object's local scale to the start values at once (axes not given
/// keep theirs), then after its delay grows back to the scale the object had just before, along an easing curve.
/// Tweens run on real time, so a menu shown over a paused game still pops in. A tween waits while its object is
/// hidden, and a new scale tween on an object takes over from the one it had.
/// </summary>
public sealed class TweenRunner
{
    private sealed class ScaleTween
    {
        public required SceneObject Target;
        public Vector3 From;
        public Vector3 To;
        public float Delay;
        public float Duration;
        public Ease Ease;
        public float Elapsed;
    }

    private readonly List<ScaleTween> _tweens = new();

    public int Count => _tweens.Count;

    public void ScaleFrom(SceneObject target, float? x, float? y, float? z, float duration, float delay, Ease ease)
    {
        target.UsedTimers = true;
        var to = target.Transform.LocalScale;
        var from = new Vector3(x ?? to.X, y ?? to.Y, z ?? to.Z);
        target.Transform.LocalScale = from;
        _tweens.RemoveAll(t => t.Target == target);
        _tweens.Add(new ScaleTween { Target = target, From = from, To = to, Delay = delay, Duration = duration, Ease = ease });
    }

    internal void Update(Engine engine, float realDt)
    {
        _ = engine;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.Target.IsLive() || !t.Target.ActiveInHierarchy) continue;
            t.Elapsed += realDt;
            float run = t.Elapsed - t.Delay;
            if (run < 0) continue;
            float f = t.Duration <= 0 ? 1 : Math.Clamp(run / t.Duration, 0, 1);
            float p = Easing.Evaluate(t.Ease, f);
            t.Target.Transform.LocalScale = t.From + (t.To - t.From) * p;
        }
        _tweens.RemoveAll(t => !t.Target.IsLive() || t.Elapsed - t.Delay >= t.Duration);
    }
}
