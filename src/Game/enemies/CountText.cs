using System.Globalization;
using System.Runtime.CompilerServices;

namespace HerdRun.Game;

/// <summary>
/// Decimal texts of counts, made once and reused: hundreds of soldiers rewrite their crowd's label
/// every frame, and a fresh string each time would feed the collector for nothing. A clash takes an enemy
/// crowd's count far below zero (every touch lowers it), so the texts below zero are kept too. Written the same
/// whatever the player's language, as the crowd's own counter is.
/// </summary>
internal static class CountText
{
    private const int Cached = 10_000;
    private static readonly string?[] Texts = new string?[Cached];
    private static readonly string?[] Negative = new string?[Cached];

    // Asked at every touch of a clash: compiled for speed from its first call, as the death paths.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static string Of(int count)
    {
        if ((uint)count < Cached) return Texts[count] ??= count.ToString(CultureInfo.InvariantCulture);
        if (count < 0 && count > -Cached) return Negative[-count] ??= count.ToString(CultureInfo.InvariantCulture);
        return count.ToString(CultureInfo.InvariantCulture);
    }
}
