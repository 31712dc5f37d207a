namespace HerdRun.Desktop;

/// <summary>
/// How loud the music plays under a full-screen ad: it fades out as the ad opens and back in once it closes. It is
/// a gain on what the music sources ask for, so the music switch (a source at volume 0) stays as the player left it.
/// </summary>
public sealed class MusicDuck
{
    /// <summary>Gain lost per second while an ad shows: gone in a quarter of a second.</summary>
    public const float FadeOutRate = 4f;
    /// <summary>Gain regained per second once it has closed: back in half a second.</summary>
    public const float FadeInRate = 2f;

    /// <summary>The gain for this frame, from 1 (no ad) to 0 (under an ad).</summary>
    public float Gain { get; private set; } = 1f;

    public float Update(bool fullScreenAd, float realSeconds)
    {
        float step = MathF.Max(0, float.IsNaN(realSeconds) ? 0 : realSeconds);
        Gain = fullScreenAd ? MathF.Max(0, Gain - FadeOutRate * step) : MathF.Min(1, Gain + FadeInRate * step);
        return Gain;
    }
}
