using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Autoplay;

/// <summary>
/// Reads the track ahead of the crowd and picks where its centre should run: the x that, over the next few rows
/// of gates, friends, obstacles and enemies, leaves the most members standing.
/// </summary>
public sealed class RoutePlanner
{
    public const float Horizon = 140f;
    public const int Lookahead = 3;
    /// <summary>Rows closer than this share one x: there is no time to cross between them.</summary>
    public const float MergeGap = 7f;
    private const float ObstacleStep = 0.5f;
    private const float SoldierBody = 0.35f;
    /// <summary>An enemy crowd closes in on the crowd by about this share of the sideways gap before they meet.</summary>
    private const float FoeHoming = 1f / 6f;
    private const float FoeMargin = 0.6f;

    private readonly List<TrackRow> _rows = new();
    private readonly List<float[]> _candidates = new();
    private readonly List<Vector2> _members = new();
    private readonly List<EnemyHerd> _enemyCrowds = new();
    private readonly List<SceneObject> _gunmen = new();
    private readonly Dictionary<(int Row, float X), (float Share, int Cost)> _losses = new();
    private float _now, _speed, _crowdZ;

    /// <summary>Where the crowd's centre should be now, or null when there is nothing ahead to steer for.</summary>
    public float? Choose(Engine engine, PlayerHerd crowd)
    {
        var at = crowd.Transform.Position;
        float reach = crowd.GetComponent<SphereVolume>()?.Radius ?? 0.6f;
        _now = engine.Time.GameSeconds;
        _speed = crowd.movSpeed > 0 ? crowd.movSpeed : GameManager.RunSpeed;
        _crowdZ = at.Z;
        _losses.Clear();
        ReadMembers(crowd, at);
        ReadRows(engine, at, reach);
        if (_rows.Count == 0) return null;

        var start = new CrowdState(crowd.herd.Count, crowd.Total);
        float best = at.X;
        float bestValue = float.NegativeInfinity;
        _candidates.Clear();
        for (int i = 0; i < _rows.Count && i < Lookahead; i++) _candidates.Add(Candidates(_rows[i], i, crowd));
        foreach (float x in _candidates[0])
        {
            float value = Value(0, x, start);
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

    private float Value(int row, float x, CrowdState state)
    {
        var (share, cost) = Losses(row, x);
        var next = _rows[row].Apply(state, x, share, cost);
        // A path that can't be survived is still better the later it fails and the more it brings that far.
        if (!next.Alive) return -1000f + row * 100f + state.Count;
        if (row + 1 >= _rows.Count || row + 1 >= Lookahead) return next.Count;
        float best = float.NegativeInfinity;
        foreach (float x2 in _candidates[row + 1])
            best = MathF.Max(best, Value(row + 1, x2, next));
        return best;
    }

    // Region middles between the edges of what can be touched, and a grid where obstacles or enemies stand:
    // fine for the next row, coarser for the rows after it, which are planned again as the crowd comes nearer.
    private static float[] Candidates(TrackRow row, int depth, PlayerHerd crowd)
    {
        float lo = crowd.Pos_minX, hi = crowd.Pos_maxX;
        var edges = new List<float> { lo, hi };
        foreach (var p in row.Pickups)
        {
            if (p.MinX > lo && p.MinX < hi) edges.Add(p.MinX);
            if (p.MaxX > lo && p.MaxX < hi) edges.Add(p.MaxX);
        }
        edges.Sort();
        var xs = new List<float>();
        for (int i = 0; i + 1 < edges.Count; i++)
            if (edges[i + 1] - edges[i] > 0.05f) xs.Add((edges[i] + edges[i + 1]) / 2);
        if (row.NeedsFineSteering)
        {
            float step = ObstacleStep * (1 << depth);
            for (float x = lo; x <= hi + 1e-3f; x += step) xs.Add(x);
        }
        return xs.ToArray();
    }

    // The same row and x come up again and again in the search; each is worked out once a frame.
    private (float Share, int Cost) Losses(int row, float x)
    {
        if (_losses.TryGetValue((row, x), out var known)) return known;
        var result = (HitShare(_rows[row], x), FoeCost(_rows[row], x));
        _losses[(row, x)] = result;
        return result;
    }

    private float HitShare(TrackRow row, float x)
    {
        if ((row.Hazards.Count == 0 && row.Swings.Count == 0) || _members.Count == 0) return 0f;
        int hit = 0;
        foreach (var m in _members)
            if (Hits(row, x + m.X, _crowdZ + m.Y)) hit++;
        return hit / (float)_members.Count;
    }

    private bool Hits(TrackRow row, float memberX, float memberZ)
    {
        foreach (var h in row.Hazards)
            if (h.Hits(memberX)) return true;
        foreach (var s in row.Swings)
            if (s.Hits(memberX, memberZ, _now, _speed)) return true;
        return false;
    }

    // An enemy crowd takes its toll from the members whose lanes cross the span it will cover by the time they meet:
    // each of them and about one more that a fallen soldier still catches, up to what the whole crowd would cost.
    private int FoeCost(TrackRow row, float x)
    {
        int cost = 0;
        foreach (var foe in row.Foes)
        {
            float shift = (x - foe.CentreX) * FoeHoming;
            float left = foe.MinX + shift - FoeMargin - MemberTemplates.MemberRadius;
            float right = foe.MaxX + shift + FoeMargin + MemberTemplates.MemberRadius;
            int crossing = 0;
            foreach (var m in _members)
                if (x + m.X >= left && x + m.X <= right) crossing++;
            if (crossing > 0) cost += Math.Min(foe.Cost, 2 * crossing + 1);
        }
        return cost;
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
        float behind = at.Z + back - memberBody;
        var found = new List<(float MinZ, float MaxZ, Action<TrackRow> Add)>();

        foreach (var box in engine.All<BoxVolume>())
        {
            if (!box.IsActiveAndEnabled) continue;
            var o = box.Object;
            var c = box.WorldCenter;
            var half = Vector3.Abs(box.Size * box.Transform.LossyScale) / 2;
            if (c.Z - half.Z > at.Z + Horizon) continue;
            if (Array.IndexOf(Tags.Gates, o.Tag) >= 0)
            {
                if (c.Z + half.Z < at.Z - reach) continue;
                int n = o.GetComponent<MathematicsOpreation>()?.num ?? 0;
                var pickup = new Pickup(o.Tag, n, c.X - half.X - reach, c.X + half.X + reach);
                found.Add((c.Z - half.Z, c.Z + half.Z, row => row.Pickups.Add(pickup)));
            }
            else if (o.CompareTag(Tags.Obs))
            {
                // Members trailing behind the centre still have to get past it.
                if (c.Z + half.Z < behind) continue;
                if (o.GetComponent<ObstacleManager>() is { } swinging)
                {
                    var swing = new SwingingHazard(c.Z, swinging.speed, half.X + memberBody);
                    found.Add((c.Z - half.Z, c.Z + half.Z, row => row.Swings.Add(swing)));
                }
                else
                {
                    var hazard = new Hazard(c.X - half.X - memberBody, c.X + half.X + memberBody);
                    found.Add((c.Z - half.Z, c.Z + half.Z, row => row.Hazards.Add(hazard)));
                }
            }
        }
        _enemyCrowds.Clear();
        _gunmen.Clear();
        foreach (var sphere in engine.All<SphereVolume>())
        {
            if (!sphere.IsActiveAndEnabled) continue;
            var o = sphere.Object;
            if (o.CompareTag(Tags.Friends))
            {
                var c = sphere.WorldCenter;
                if (c.Z > at.Z + Horizon || c.Z < at.Z - reach - sphere.Radius) continue;
                float r = sphere.Radius + reach;
                var friend = new Pickup(Tags.Friends, 1, c.X - r * 0.8f, c.X + r * 0.8f);
                found.Add((c.Z - r, c.Z + r, row => row.Pickups.Add(friend)));
            }
            else if (sphere.Layer == GameLayers.Items && o.GetComponent<EnemyHerd>() is { } herd) _enemyCrowds.Add(herd);
            else if (sphere.Layer == GameLayers.Enemies && o.CompareTag(Tags.Enemy) && o.GetComponent<EnemyForDifferent>() is not null) _gunmen.Add(o);
        }
        ReadEnemies(at, behind, found);

        found.Sort((a, b) => a.MinZ.CompareTo(b.MinZ));
        foreach (var f in found)
        {
            TrackRow row;
            if (_rows.Count > 0 && f.MinZ - _rows[^1].MaxZ < MergeGap) row = _rows[^1];
            else
            {
                row = new TrackRow { MinZ = f.MinZ, MaxZ = f.MaxZ };
                _rows.Add(row);
            }
            row.MaxZ = MathF.Max(row.MaxZ, f.MaxZ);
            f.Add(row);
        }
    }

    // Enemy crowds as a whole (what they cost depends on their count); gunmen one by one, like small obstacles
    // that walk (a fallen one still takes every member it touches until its spawner is gone).
    private void ReadEnemies(Vector3 at, float behind, List<(float MinZ, float MaxZ, Action<TrackRow> Add)> found)
    {
        float memberBody = MemberTemplates.MemberRadius;
        foreach (var herd in _enemyCrowds)
        {
            float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
            foreach (var soldier in herd.herd)
            {
                if (!soldier.IsLive()) continue;
                var p = soldier.Transform.Position;
                minX = MathF.Min(minX, p.X - SoldierBody);
                maxX = MathF.Max(maxX, p.X + SoldierBody);
                minZ = MathF.Min(minZ, p.Z - SoldierBody);
                maxZ = MathF.Max(maxZ, p.Z + SoldierBody);
            }
            if (minX > maxX || maxZ < behind || minZ > at.Z + Horizon) continue;
            var foe = new Foe(minX, maxX, herd.Transform.Position.X, herd.TotalEnemy);
            found.Add((minZ, maxZ, row => row.Foes.Add(foe)));
        }
        foreach (var gunman in _gunmen)
        {
            var p = gunman.Transform.Position;
            if (p.Z + SoldierBody < behind || p.Z > at.Z + Horizon) continue;
            var hazard = new Hazard(p.X - SoldierBody - memberBody, p.X + SoldierBody + memberBody);
            found.Add((p.Z - SoldierBody, p.Z + SoldierBody, row => row.Hazards.Add(hazard)));
        }
    }
}
