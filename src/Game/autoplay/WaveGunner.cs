using HerdRun.Platform;

namespace HerdRun.Game.Autoplay;

/// <summary>
/// The bot at a wave. Every member's shots fly straight ahead in its own lane, and a shot ends on the first soldier
/// in its lane, hit before or not; so the crowd slides sideways until a lane runs clear through a soldier not yet hit.
/// When every such soldier stands behind another, the crowd stands as far across the track from the nearest one as it
/// can: soldiers walk toward the crowd's centre, the nearer one turns faster and steps out of the other's lane. A soldier
/// about to arrive is met by a column of members instead, since the first member it touches counts it.
/// </summary>
public sealed class WaveGunner
{
    /// <summary>How close to a lane another soldier must be to catch the shot first: a shot's and a soldier's radius.</summary>
    private static readonly float LaneHalfWidth = WaveTemplates.WaveSoldierRadius + ShotTemplates.ShotRadius;
    /// <summary>A blocked soldier this close walks into the crowd sooner than it could step out of the lane.</summary>
    private const float CatchRange = 14f;
    private const float FarEnough = 5f;

    private readonly List<SceneObject> _soldiers = new();
    private EnemyInstantiate? _wave;

    /// <summary>The wave the crowd stands at and fires on, or null while it runs (or the wave is cleared).</summary>
    public EnemyInstantiate? Fighting(PlayerHerd crowd)
    {
        if (crowd.movSpeed != 0 || crowd.herd.Count == 0) return null;
        if (EnemyInstantiate.ins is not { } wave || !wave.IsLive() || !wave.IsActiveAndEnabled || wave.herd.Count == 0) return null;
        if (!ReferenceEquals(wave, _wave))
        {
            // Seen for the first time: every soldier is still on its list, so this is the whole wave.
            _wave = wave;
            _soldiers.Clear();
            _soldiers.AddRange(wave.herd);
        }
        return wave;
    }

    /// <summary>Where the crowd's centre should stand for its next volley, or null when there is nothing to aim at.</summary>
    public float? Aim(PlayerHerd crowd, EnemyInstantiate wave)
    {
        float at = crowd.Transform.Position.X;
        float front = FrontRow(crowd);

        // A lane that runs clear through a soldier not yet hit, as near to where the crowd stands as there is.
        float? best = null;
        float bestMove = float.PositiveInfinity;
        foreach (var target in wave.herd)
        {
            if (!target.IsLive() || IsBlocked(target, front)) continue;
            float stand = NearestStand(crowd, target.Transform.Position.X, LaneOf);
            if (MathF.Abs(stand - at) < bestMove)
            {
                bestMove = MathF.Abs(stand - at);
                best = stand;
            }
        }
        if (best is not null) return best;

        // Every one of them is blocked: wait for the nearest to step out of the lane, or meet it with a column.
        SceneObject? nearest = null;
        foreach (var target in wave.herd)
            if (target.IsLive() && (nearest is null || target.Transform.Position.Z < nearest.Transform.Position.Z))
                nearest = target;
        if (nearest is null) return null;
        var near = nearest.Transform.Position;
        if (near.Z - crowd.Transform.Position.Z > CatchRange) return FarSide(crowd, at, near.X);
        return NearestStand(crowd, near.X, member => member.Transform.Position.X);
    }

    // Of the places where one member's line (its lane, or its body) meets targetX, the one nearest the crowd.
    private static float NearestStand(PlayerHerd crowd, float targetX, Func<SceneObject, float> lineOf)
    {
        float at = crowd.Transform.Position.X;
        float best = at, bestMove = float.PositiveInfinity;
        foreach (var member in crowd.herd)
        {
            if (!member.IsLive()) continue;
            float stand = Math.Clamp(targetX - (lineOf(member) - at), crowd.Pos_minX, crowd.Pos_maxX);
            if (MathF.Abs(stand - at) < bestMove)
            {
                bestMove = MathF.Abs(stand - at);
                best = stand;
            }
        }
        return best;
    }

    private static float FrontRow(PlayerHerd crowd)
    {
        float front = float.NegativeInfinity;
        foreach (var member in crowd.herd)
            if (member.IsLive()) front = MathF.Max(front, member.Transform.Position.Z);
        return front;
    }

    // The bound farther from the soldier; the crowd keeps to the side it is on while that is far enough,
    // since the soldier drifts after it and would otherwise send it back and forth.
    private static float FarSide(PlayerHerd crowd, float at, float soldierX)
    {
        float here = at < (crowd.Pos_minX + crowd.Pos_maxX) / 2 ? crowd.Pos_minX : crowd.Pos_maxX;
        float there = here == crowd.Pos_minX ? crowd.Pos_maxX : crowd.Pos_minX;
        return MathF.Abs(here - soldierX) >= FarEnough || MathF.Abs(here - soldierX) >= MathF.Abs(there - soldierX) ? here : there;
    }

    // Another soldier between the crowd's front row and the target, in the same lane, takes the shot first
    // (soldiers that already reached the crowd stand behind its front row's muzzles).
    private bool IsBlocked(SceneObject target, float front)
    {
        var t = target.Transform.Position;
        foreach (var other in _soldiers)
        {
            if (other == target || !other.IsLive()) continue;
            var o = other.Transform.Position;
            if (o.Z < t.Z && o.Z > front && MathF.Abs(o.X - t.X) < 2 * LaneHalfWidth) return true;
        }
        return false;
    }

    // Where a member's shots fly across the track: its muzzle's x, or its own without a gun.
    private static float LaneOf(SceneObject member)
    {
        var gun = member.GetComponentInChildren<Bullet>();
        return gun?.shootingpoint is { } muzzle && muzzle.IsLive() ? muzzle.Transform.Position.X : member.Transform.Position.X;
    }
}
