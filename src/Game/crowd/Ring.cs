using System.Numerics;

namespace HerdRun.Game;

/// <summary>
/// A ring of n places at equal angles of a full turn ÷ n around a centre, starting on its +x side and
/// running toward +z: how the crowd adds members and an enemy crowd stands its soldiers.
/// </summary>
public static class Ring
{
    /// <summary>2π in single precision, as the ring's angles have always been reckoned.</summary>
    public const float FullTurn = 6.2831855f;

    /// <summary>The <paramref name="k"/>-th of <paramref name="n"/> places on a ring of <paramref name="radius"/> around <paramref name="centre"/>.</summary>
    public static Vector3 Place(Vector3 centre, float radius, int k, int n)
    {
        float angle = FullTurn / n * k;
        return new Vector3(centre.X + MathF.Cos(angle) * radius, centre.Y, centre.Z + MathF.Sin(angle) * radius);
    }
}
