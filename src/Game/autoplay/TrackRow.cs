namespace HerdRun.Game.Autoplay;

/// <summary>Something across the track the crowd's centre can touch or miss: a gate or a friend, with the x span where it is touched.</summary>
public readonly record struct Pickup(string Kind, int Number, float MinX, float MaxX);

/// <summary>An obstacle's x span, already widened by a member's body: a member whose x falls inside is lost.</summary>
public readonly record struct Hazard(float MinX, float MaxX)
{
    public bool Hits(float memberX) => memberX >= MinX && memberX <= MaxX;
}

/// <summary>
/// A bar that swings across the track at <see cref="Z"/>: x = cos(game time) × <see cref="Swing"/>. A member is lost
/// when it reaches the bar's z while the bar stands within <see cref="Reach"/> (half the bar and a member's body) of it.
/// </summary>
public readonly record struct SwingingHazard(float Z, float Swing, float Reach)
{
    /// <summary>Whether a member now at (<paramref name="memberX"/>, <paramref name="memberZ"/>), running at <paramref name="speed"/>, meets the bar.</summary>
    public bool Hits(float memberX, float memberZ, float now, float speed)
    {
        float when = now + (Z - memberZ) / speed;
        return MathF.Abs(memberX - MathF.Cos(when) * Swing) <= Reach;
    }
}

/// <summary>An enemy crowd: the x span its soldiers cover, where its centre is, and how many it holds.</summary>
public readonly record struct Foe(float MinX, float MaxX, float CentreX, int Count)
{
    /// <summary>
    /// Members lost to it: each soldier takes the member it touches, and a fallen soldier walks on and takes the
    /// members it still touches until its crowd is gone, so a tight ring of members loses about two for one.
    /// </summary>
    public int Cost => (int)MathF.Ceiling(Count * 2.2f + 2f);
}

/// <summary>What stands across the track at about one z: the pick-ups, hazards and enemy crowds the crowd meets there.</summary>
public sealed class TrackRow
{
    public float MinZ;
    public float MaxZ;
    public readonly List<Pickup> Pickups = new();
    public readonly List<Hazard> Hazards = new();
    public readonly List<SwingingHazard> Swings = new();
    public readonly List<Foe> Foes = new();

    /// <summary>Whether the crowd's exact place across the track matters here beyond which gate it takes.</summary>
    public bool NeedsFineSteering => Hazards.Count > 0 || Swings.Count > 0 || Foes.Count > 0;

    /// <summary>
    /// The crowd after this row with its centre at <paramref name="x"/>; <paramref name="hitShare"/> is the share of members
    /// an obstacle would catch there, <paramref name="foeCost"/> the members the enemy crowds it runs into would take.
    /// </summary>
    public CrowdState Apply(CrowdState state, float x, float hitShare, int foeCost)
    {
        foreach (var p in Pickups)
        {
            if (x < p.MinX || x > p.MaxX) continue;
            state = p.Kind == Tags.Friends ? state with { Count = state.Count + 1 } : state.Through(p.Kind, p.Number);
            if (!state.Alive) return state;
        }
        if (hitShare > 0)
        {
            int lost = (int)MathF.Ceiling(hitShare * state.Count - 1e-4f);
            state = state with { Count = state.Count - lost };
        }
        if (foeCost > 0) state = state with { Count = state.Count - foeCost };
        return state;
    }
}
