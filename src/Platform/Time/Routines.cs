using System.Collections;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>What a timed routine yields: wait some scaled seconds. Yield null to wait one frame.</summary>
public sealed class Wait
{
    public float Seconds { get; }
    private Wait(float seconds) => Seconds = seconds;
    public static Wait ForSeconds(float seconds) => new(seconds);
}

/// <summary>Runs timed routines (C# iterators), resumed after the per-frame calls.</summary>
public sealed class RoutineScheduler
{
    private sealed class Routine(Behaviour owner, IEnumerator body)
    {
        public readonly Behaviour Owner = owner;
        public readonly IEnumerator Body = body;
        public double ResumeAt;
        public int ResumeFrame;
        public bool Done;
    }

    private readonly List<Routine> _running = new();
    private readonly GameTime _time;

    internal RoutineScheduler(GameTime time) => _time = time;

    public int Count => _running.Count(r => !r.Done);

    internal void Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.Object.ActiveInHierarchy) return;
        // However it was started (by the behaviour, by an animation event), its object now has a timer: only such
        // objects are looked for when one goes down, and none of them is recycled.
        owner.Object.UsedTimers = true;
        var r = new Routine(owner, body);
        if (Advance(r)) _running.Add(r);
    }

    // Asked at every destroy (twelve thousand in the step two big crowds meet): most objects never ran a routine.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void StopAllOn(SceneObject obj)
    {
        if (!obj.UsedTimers || _running.Count == 0) return;
        foreach (var r in _running)
            if (r.Owner.Object == obj) r.Done = true;
    }

    internal void StopAllOf(Behaviour owner)
    {
        if (!owner.Object.UsedTimers || _running.Count == 0) return;
        foreach (var r in _running)
            if (r.Owner == owner) r.Done = true;
    }

    internal void Update()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.Done) continue;
            if (!r.Owner.IsLive() || !r.Owner.Object.ActiveInHierarchy) { r.Done = true; continue; }
            if (_time.FrameCount < r.ResumeFrame || _time.GameClock + 1e-9 < r.ResumeAt) continue;
            if (!Advance(r)) r.Done = true;
        }
        _running.RemoveAll(r => r.Done);
    }

    internal void Clear() => _running.Clear();

    // Runs the routine to its next wait; false once it has finished.
    private bool Advance(Routine r)
    {
        if (!r.Body.MoveNext()) return false;
        // Never resumed twice in one frame; a bare yield waits exactly one frame.
        r.ResumeFrame = _time.FrameCount + 1;
        r.ResumeAt = r.Body.Current is Wait w ? _time.GameClock + Math.Max(0, w.Seconds) : double.NegativeInfinity;
        return true;
    }
}
