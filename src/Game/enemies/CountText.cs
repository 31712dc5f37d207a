namespace HerdRun.Game;

/// <summary>
/// Decimal texts of counts, made once and reused: hundreds of soldiers rewrite their crowd's label
/// every frame, and a fresh string each time would feed the collector for nothing.
/// </summary>
internal static class CountText
{
    private const int Cached = 10_000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int count)
    {
        if ((uint)count >= Cached) return count.ToString();
        return Texts[count] ??= count.ToString();
    }
}
