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
    private const float LaneHalfWidth = 0.55f;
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
        var centre = crowd.Transform.Position;
        float front = float.NegativeInfinity;
        foreach (var member in crowd.herd)
            if (member.IsLive()) front = MathF.Max(front, member.Transform.Position.Z);
        SceneObject? nearest = null;
        float? best = null;
        float bestMove = float.PositiveInfinity;
        foreach (var target in wave.herd)
        {
            if (!target.IsLive()) continue;
            if (nearest is null || target.Transform.Position.Z < nearest.Transform.Position.Z) nearest = target;
            if (IsBlocked(target, front)) continue;
            foreach (var member in crowd.herd)
            {
                if (!member.IsLive()) continue;
                float stand = Stand(crowd, target.Transform.Position.X, LaneOf(member) - centre.X);
                float move = MathF.Abs(stand - centre.X);
                if (move < bestMove)
                {
                    bestMove = move;
                    best = stand;
                }
            }
        }
        if (best is not null || nearest is null) return best;

        var near = nearest.Transform.Position;
        if (near.Z - centre.Z > CatchRange) return FarSide(crowd, centre.X, near.X);
        foreach (var member in crowd.herd)
        {
            if (!member.IsLive()) continue;
            float stand = Stand(crowd, nearest.Transform.Position.X, member.Transform.Position.X - centre.X);
            float move = MathF.Abs(stand - centre.X);
            if (move < bestMove)
            {
                bestMove = move;
                best = stand;
            }
        }
        return best;
    }

    // The bound farther from the soldier; the crowd keeps to the side it is on while that is far enough,
    // since the soldier drifts after it and would otherwise send it back and forth.
    private static float FarSide(PlayerHerd crowd, float at, float soldierX)
    {
        float here = at < (crowd.Pos_minX + crowd.Pos_maxX) / 2 ? crowd.Pos_minX : crowd.Pos_maxX;
        float there = here == crowd.Pos_minX ? crowd.Pos_maxX : crowd.Pos_minX;
        return MathF.Abs(here - soldierX) >= FarEnough || MathF.Abs(here - soldierX) >= MathF.Abs(there - soldierX) ? here : there;
    }

    private static float Stand(PlayerHerd crowd, float targetX, float offset) =>
        Math.Clamp(targetX - offset, crowd.Pos_minX, crowd.Pos_maxX);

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
