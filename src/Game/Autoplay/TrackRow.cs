namespace HerdRun.Game.Autoplay;

/// <summary>Something across the track the crowd's centre can touch or miss: a gate or a friend, with the x span where it is touched.</summary>
public readonly record struct Pickup(string Kind, int Number, float MinX, float MaxX);

/// <summary>An obstacle's x span, already widened by a member's body.</summary>
public readonly record struct Hazard(float MinX, float MaxX);

/// <summary>What stands across the track at about one z: the pick-ups and hazards the crowd meets there.</summary>
public sealed class TrackRow
{
    public float MinZ;
    public float MaxZ;
    public readonly List<Pickup> Pickups = new();
    public readonly List<Hazard> Hazards = new();

    /// <summary>The crowd after this row with its centre at <paramref name="x"/>; <paramref name="hitShare"/> is the share of members an obstacle would catch there.</summary>
    public CrowdState Apply(CrowdState state, float x, float hitShare)
    {
        foreach (var p in Pickups)
        {
            if (x < p.MinX || x > p.MaxX) continue;
            state = p.Kind == "Friends" ? state with { Count = state.Count + 1 } : state.Through(p.Kind, p.Number);
            if (!state.Alive) return state;
        }
        if (hitShare > 0)
        {
            int lost = (int)MathF.Ceiling(hitShare * state.Count - 1e-4f);
            state = state with { Count = state.Count - lost };
        }
        return state;
    }
}
