using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Frames the crowd from behind and above: it follows the members' middle across the road, eases after the
/// crowd along it, and pulls back along its line of sight as the crowd widens, so every member and the counter
/// stay clear of the screen's edges and of the level pill at the top. Near the finish it slows short of the
/// arch and frames it whole as the crowd runs up to it, then follows the crowd through. It stays high above everything on the road.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public SceneObject? target;
    /// <summary>Where the camera sits from the point it frames, for a crowd of one; pulling back scales it.</summary>
    public Vector3 offset = new(0, 11, -14);
    /// <summary>How far ahead of that point it looks, for a crowd of one.</summary>
    public float lookAhead = 10f;
    public float zSharpness = 8f;
    public float xSharpness = 4f;
    /// <summary>How quickly it pulls back or closes in; it never lets a member leave the screen meanwhile.</summary>
    public float pullSharpness = 3f;
    /// <summary>Parts of the screen kept clear (fractions of its height or width): the level pill on top, the edges.</summary>
    public float topMargin = 0.17f;
    public float bottomMargin = 0.07f;
    public float sideMargin = 0.07f;
    /// <summary>The camera stops this far before the finish line.</summary>
    public float finishHold = 22f;
    /// <summary>From this far before the finish, the arch is framed as well as the crowd.</summary>
    public float finishFrameFrom = 45f;

    /// <summary>A member's height, for framing its head as well as its feet.</summary>
    public const float MemberHeight = Characters.DrawnHeight + 0.1f;
    /// <summary>The counter above the crowd: its height and half its width.</summary>
    public static readonly Vector3 CounterTop = new(1.4f, 4.1f, 0);

    [NotCopied] private bool _placed;
    [NotCopied] private float _x, _z, _pull = 1f;
    [NotCopied] private SceneObject? _finish;
    [NotCopied] private readonly List<Vector3> _points = new();
    [NotCopied] private readonly List<Vector3> _arch = new();

    /// <summary>The vertical field of view the framing assumes, in degrees (the scene's camera).</summary>
    private float FieldOfView => Object.GetComponent<Camera>()?.FieldOfView ?? 60f;

    protected override void OnFirstFrame() => Follow(snap: true);

    protected override void OnFrame() => Follow(snap: false);

    private void Follow(bool snap)
    {
        if (!target.IsLive()) return;
        var crowd = target!.Transform.Position;
        CollectPoints(crowd);

        float left = float.MaxValue, right = float.MinValue;
        foreach (var p in _points)
        {
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
        }
        float wantX = _points.Count > 0 ? (left + right) / 2 : crowd.X;
        float wantZ = crowd.Z;
        _finish ??= FindWithTag(Tags.Finish);
        if (BeforeFinish(crowd)) wantZ = MathF.Min(wantZ, _finish!.Transform.Position.Z - finishHold);

        // Real time, so the camera still follows a drag while the game is paused.
        float dt = MathF.Min(Time.RealFrameTime, 0.1f);
        if (snap || !_placed)
        {
            (_x, _z) = (wantX, wantZ);
            _placed = true;
        }
        else
        {
            _x += (wantX - _x) * (1 - MathF.Exp(-xSharpness * dt));
            _z += (wantZ - _z) * (1 - MathF.Exp(-zSharpness * dt));
        }
        AddFinishArch(crowd);

        var anchor = new Vector3(_x, 0, _z);
        var forward = Vector3.Normalize(new Vector3(0, 0, lookAhead) - offset);
        var rotation = Orientation.LookRotation(forward);
        // The arch may reach the screen's edges; the crowd keeps clear of them.
        float arch = Pull(_arch, anchor, rotation, 0, 0, 0);
        float wanted = MathF.Max(Pull(_points, anchor, rotation, topMargin, bottomMargin, sideMargin), arch);
        float needed = MathF.Max(Pull(_points, anchor, rotation, 0, 0, 0), arch);
        _pull = snap ? wanted : _pull + (wanted - _pull) * (1 - MathF.Exp(-pullSharpness * dt));
        _pull = MathF.Max(_pull, needed);

        Transform.SetPositionAndRotation(anchor + offset * _pull, rotation);
    }

    private void CollectPoints(Vector3 crowd)
    {
        _points.Clear();
        if (target!.GetComponent<PlayerHerd>() is { } herd)
            foreach (var m in herd.herd)
            {
                if (!m.IsLive()) continue;
                // Both sides of its feet, not the middle: a soldier half off the screen's edge is cut, not framed.
                var p = m.Transform.Position;
                _points.Add(p - new Vector3(Characters.DrawnHalfWidth, 0, 0));
                _points.Add(p + new Vector3(Characters.DrawnHalfWidth, 0, 0));
                _points.Add(p + new Vector3(0, MemberHeight, 0));
            }
        _points.Add(crowd + CounterTop);
        _points.Add(crowd + CounterTop with { X = -CounterTop.X });
    }

    // The arch's top corners, once the crowd nears the finish; they decide only how far back the camera stands.
    private void AddFinishArch(Vector3 crowd)
    {
        _arch.Clear();
        if (!BeforeFinish(crowd)) return;
        var f = _finish!.Transform.Position;
        if (crowd.Z < f.Z - finishFrameFrom) return;
        const float top = 8.2f;
        float half = TrackTemplates.RoadHalfWidth + 1.1f;
        _arch.Add(new Vector3(-half, top, f.Z));
        _arch.Add(new Vector3(half, top, f.Z));
        _arch.Add(new Vector3(-half, 0, f.Z));
        _arch.Add(new Vector3(half, 0, f.Z));
    }

    // Through the arch, the camera follows again: it passes high over the arch, with the crowd still in front of it.
    private bool BeforeFinish(Vector3 crowd) => _finish.IsLive() && crowd.Z < _finish!.Transform.Position.Z;

    /// <summary>
    /// The least pull-back (1 or more) that puts every point inside the screen less the margins, for a camera
    /// at anchor + offset × pull looking along a fixed direction. Each edge of the view is a plane through the
    /// camera, and a point's side of it changes linearly with the pull, so each point and edge gives a bound.
    /// </summary>
    private float Pull(List<Vector3> points, Vector3 anchor, Quaternion rotation, float top, float bottom, float side)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanV = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float tanH = tanV * InputState.ReferenceWidth / InputState.ReferenceHeight;
        // Edges in the view's own terms: a margin of m of the height moves the edge 2m of the half-height inward.
        float tTop = tanV * (1 - 2 * top), tBottom = tanV * (1 - 2 * bottom), tSide = tanH * (1 - 2 * side);
        float oRight = Vector3.Dot(right, offset), oUp = Vector3.Dot(up, offset), oForward = Vector3.Dot(forward, offset);

        float pull = 1f;
        foreach (var p in points)
        {
            var q = p - anchor;
            float x = Vector3.Dot(right, q), y = Vector3.Dot(up, q), z = Vector3.Dot(forward, q);
            pull = Bound(pull, x - tSide * z, oRight - tSide * oForward);
            pull = Bound(pull, -x - tSide * z, -oRight - tSide * oForward);
            pull = Bound(pull, y - tTop * z, oUp - tTop * oForward);
            pull = Bound(pull, -y - tBottom * z, -oUp - tBottom * oForward);
        }
        return pull;
    }

    // Inside when a − pull × b ≤ 0 after moving the edge: pull ≥ a / b where b grows with the pull.
    private static float Bound(float pull, float a, float b) => b > 1e-4f && a > 0 ? MathF.Max(pull, a / b) : pull;
}
