namespace HerdRun.Platform;

/// <summary>One of the local networks' own ads: a card for HerdRun itself.</summary>
public sealed record HouseAd(string Headline, string Line, string Action, Rgba Top, Rgba Bottom, int Soldiers);

/// <summary>What the local networks have to show: every request is filled from these, in turn.</summary>
public static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> Cards =
    [
        new("Beat level 9 with 100 soldiers", "Pick the right gates and watch your herd grow.", "Play now", Rgba.Hex(0x2f80ed), Rgba.Hex(0x1b3f8b), 100),
        new("Can your herd clear the wave?", "Stop at the line, then fire until the last one falls.", "Take the challenge", Rgba.Hex(0xeb5757), Rgba.Hex(0x7a1f2b), 40),
        new("Multiply your crowd", "Blue gates multiply, green ones add. Dodge the red!", "Grow your herd", Rgba.Hex(0x27ae60), Rgba.Hex(0x145a32), 60),
        new("14 levels. One herd.", "Gates, friends, rollers, enemy crowds and a wave at the end.", "Run again", Rgba.Hex(0xf2994a), Rgba.Hex(0x8a4b12), 25),
    ];

    private static int _next = -1;

    /// <summary>The next card in turn; safe from any thread.</summary>
    public static HouseAd Next() => Cards[(int)((uint)Interlocked.Increment(ref _next) % (uint)Cards.Count)];
}
