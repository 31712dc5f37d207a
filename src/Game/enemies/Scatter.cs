using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Where a spawner drops a soldier: on the ground, anywhere across the track, within 25 of its reference along it.</summary>
public static class Scatter
{
    public static Vector3 Spot(GameRandom random, Transform reference)
    {
        float x = random.Range(-10f, 10f);
        float z = reference.Position.Z + random.Range(-25f, 25f);
        return new Vector3(x, 0, z);
    }
}
