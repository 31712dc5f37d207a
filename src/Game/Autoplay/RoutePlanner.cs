/*
 * Finds the best x by trying positions row by row and simulating the crowd through up to Lookahead
 * rows. Choose first refreshes the member offsets and then the rows, in that order, because
 * ReadRows uses the offsets to tell how far back the crowd reaches. Value then recurses over
 * Candidates, scoring each path by the members left at its end. Only the x for the nearest row is
 * returned, and both lists are rebuilt on each call, so the plan follows the crowd as it changes.
 */
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Autoplay;

/// <summary>
/// Reads the track ahead of the crowd and picks where its centre should run: the x that, over the next few rows
/// of gates, friends and obstacles, leaves the most members standing.
/// </summary>
public sealed class RoutePlanner
{
    public const float Horizon = 140f;
    /// <summary>
    /// Candidate counts multiply from row to row, so each extra row makes the search many times
    /// longer.
    /// </summary>
    public const int Lookahead = 3;
    /// <summary>Rows closer than this share one x: there is no time to cross between them.</summary>
    public const float MergeGap = 7f;
    private const float ObstacleStep = 0.5f;
    private static readonly string[] GateTags = ["Add", "Subtract", "Multiply", "Divide"];

    private readonly List<TrackRow> _rows = new();
    /// <summary>
    /// Offsets from the crowd's centre: X is across the track, Y holds the z offset, negative
    /// behind the centre.
    /// </summary>
    private readonly List<Vector2> _members = new();

    /// <summary>Where the crowd's centre should be now, or null when there is nothing ahead to steer for.</summary>
    public float? Choose(Engine engine, PlayerHerd crowd)
    {
        var at = crowd.Transform.Position;
        float reach = crowd.GetComponent<SphereVolume>()?.Radius ?? 0.6f;
        ReadMembers(crowd, at);
        ReadRows(engine, at, reach);
        if (_rows.Count == 0) return null;

        var start = new CrowdState(crowd.herd.Count, crowd.Total);
        float best = at.X;
        float bestValue = float.NegativeInfinity;
        foreach (float x in Candidates(_rows[0], crowd))
        {
            // The penalty below stays under one member: a slide of 10 units costs 0.01, so it only
            // settles ties.
            float value = Value(0, x, start, crowd);
            // Equal outcomes: stay nearer to where the crowd is.
            value -= MathF.Abs(x - at.X) * 0.001f;
            if (value > bestValue)
            {
                bestValue = value;
                best = x;
            }
        }
        return best;
    }

    private float Value(int row, float x, CrowdState state, PlayerHerd crowd)
    {
        var next = _rows[row].Apply(state, x, HitShare(_rows[row], x));
        // Dying in a later row scores slightly better (-998 in row 2 against -1000 in row 0), so a
        // doomed crowd still runs as far as it can.
        if (!next.Alive) return -1000f + row;
        if (row + 1 >= _rows.Count || row + 1 >= Lookahead) return next.Count;
        float best = float.NegativeInfinity;
        foreach (float x2 in Candidates(_rows[row + 1], crowd))
            best = MathF.Max(best, Value(row + 1, x2, next, crowd));
        return best;
    }

    // Region middles between the edges of what can be touched, and a fine grid where obstacles stand.
    private static IEnumerable<float> Candidates(TrackRow row, PlayerHerd crowd)
    {
        float lo = crowd.Pos_minX, hi = crowd.Pos_maxX;
        var edges = new List<float> { lo, hi };
        foreach (var p in row.Pickups)
        {
            if (p.MinX > lo && p.MinX < hi) edges.Add(p.MinX);
            if (p.MaxX > lo && p.MaxX < hi) edges.Add(p.MaxX);
        }
        edges.Sort();
        // Between two neighbouring edges the same pick-ups are touched, so one middle stands for
        // the whole region. With bounds -4 and 4 and a gate from -1 to 4, this yields -2.5 and
        // 1.5.
        for (int i = 0; i + 1 < edges.Count; i++)
            if (edges[i + 1] - edges[i] > 0.05f) yield return (edges[i] + edges[i + 1]) / 2;
        if (row.Hazards.Count > 0)
            for (float x = lo; x <= hi + 1e-3f; x += ObstacleStep) yield return x;
    }

    /// <summary>
    /// A share rather than a number, since gates may change the count before it is applied: 3 of 12
    /// members hit gives 0.25, which costs 5 of a crowd grown to 20.
    /// </summary>
    private float HitShare(TrackRow row, float x)
    {
        if (row.Hazards.Count == 0 || _members.Count == 0) return 0f;
        int hit = 0;
        foreach (var m in _members)
        {
            float mx = x + m.X;
            foreach (var h in row.Hazards)
                if (mx >= h.MinX && mx <= h.MaxX) { hit++; break; }
        }
        return hit / (float)_members.Count;
    }

    private void ReadMembers(PlayerHerd crowd, Vector3 at)
    {
        _members.Clear();
        foreach (var m in crowd.herd)
            if (m.IsLive())
            {
                var p = m.Transform.Position - at;
                _members.Add(new Vector2(p.X, p.Z));
            }
    }

    private void ReadRows(Engine engine, Vector3 at, float reach)
    {
        _rows.Clear();
        float back = 0f;
        foreach (var m in _members) back = MathF.Min(back, m.Y);
        float memberBody = MemberTemplates.MemberRadius;
        var found = new List<(float MinZ, float MaxZ, Pickup? Pickup, Hazard? Hazard)>();

        foreach (var box in engine.All<BoxVolume>())
        {
            if (!box.IsActiveAndEnabled) continue;
            var o = box.Object;
            var c = box.WorldCenter;
            // A mirrored object has a negative scale; without Abs its near and far faces would
            // swap.
            var half = Vector3.Abs(box.Size * box.Transform.LossyScale) / 2;
            if (c.Z - half.Z > at.Z + Horizon) continue;
            if (Array.IndexOf(GateTags, o.Tag) >= 0)
            {
                if (c.Z + half.Z < at.Z - reach) continue;
                int n = o.GetComponent<MathematicsOpreation>()?.num ?? 0;
                found.Add((c.Z - half.Z, c.Z + half.Z, new Pickup(o.Tag, n, c.X - half.X - reach, c.X + half.X + reach), null));
            }
            else if (o.CompareTag("Obs"))
            {
                // Members trailing behind the centre still have to get past it.
                if (c.Z + half.Z < at.Z + back - memberBody) continue;
                found.Add((c.Z - half.Z, c.Z + half.Z, null, new Hazard(c.X - half.X - memberBody, c.X + half.X + memberBody)));
            }
        }
        foreach (var sphere in engine.All<SphereVolume>())
        {
            if (!sphere.IsActiveAndEnabled || !sphere.Object.CompareTag("Friends")) continue;
            var c = sphere.WorldCenter;
            if (c.Z > at.Z + Horizon || c.Z < at.Z - reach - sphere.Radius) continue;
            float r = sphere.Radius + reach;
            // Narrower than the full touching distance r, so a centre passing at the span's edge
            // still overlaps the friend.
            found.Add((c.Z - r, c.Z + r, new Pickup("Friends", 1, c.X - r * 0.8f, c.X + r * 0.8f), null));
        }

        // Merging below looks only at the last row, so items must come in order of their near
        // face.
        found.Sort((a, b) => a.MinZ.CompareTo(b.MinZ));
        foreach (var f in found)
        {
            TrackRow row;
            // The gap is measured from the row's growing far end, so merges chain: thin items at z
            // 10, 15 and 20 form one row.
            if (_rows.Count > 0 && f.MinZ - _rows[^1].MaxZ < MergeGap) row = _rows[^1];
            else
            {
                row = new TrackRow { MinZ = f.MinZ, MaxZ = f.MaxZ };
                _rows.Add(row);
            }
            row.MaxZ = MathF.Max(row.MaxZ, f.MaxZ);
            if (f.Pickup is { } p) row.Pickups.Add(p);
            if (f.Hazard is { } h) row.Hazards.Add(h);
        }
    }
}
