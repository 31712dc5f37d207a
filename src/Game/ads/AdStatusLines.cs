/*
 * Holds the log texts that differ between the full-screen ad kinds, so that QuorvelSdk can run one
 * load check and one event hookup for them all. A request method picks its set and passes it to
 * Loaded and Attach, which print the matching entries, while the show methods read NotReady and
 * Reward from the set directly. Arguments go by position and are all strings or null, so two
 * swapped lines still compile and show up only in the log. Entries ending in ": " are prefixes for
 * an error message or an amount.
 */
namespace HerdRun.Game;

/// <summary>The status lines of one full-screen kind, word for word as the log carries them (others grep for them).</summary>
internal sealed record AdStatusLines(
    string Request,
    string LoadError,
    string NoAd,
    string Loaded,
    string Opening,
    string Closed,
    string Impression,
    string Click,
    string ShowError,
    string PaidSentence,
    string? Reward,
    string? NotReady)
{
    /// <summary>
    /// Reward is null because ShowInterstitialAd passes no reward callback. NotReady has to stay
    /// filled, since that method prints it without a null check.
    /// </summary>
    public static readonly AdStatusLines Interstitial = new(
        "Requesting Interstitial ad.",
        "Interstitial ad failed to load with error: ",
        "Interstitial ad failed to load.",
        "Interstitial ad loaded.",
        "Interstitial ad opening.",
        "Interstitial ad closed.",
        "Interstitial ad recorded an impression.",
        "Interstitial ad recorded a click.",
        "Interstitial ad failed to show with error: ",
        "Interstitial ad received a paid event.",
        null,
        "Interstitial ad is not ready yet.");

    /// <summary>
    /// ShowRewardedAd appends the amount to Reward, so a reward of 10 reads "Rewarded ad granted a
    /// reward: 10".
    /// </summary>
    public static readonly AdStatusLines Rewarded = new(
        "Requesting Rewarded ad.",
        "Rewarded ad failed to load with error: ",
        "Rewarded ad failed to load.",
        "Rewarded ad loaded.",
        "Rewarded ad opening.",
        "Rewarded ad closed.",
        "Rewarded ad recorded an impression.",
        "Rewarded ad recorded a click.",
        "Rewarded ad failed to show with error: ",
        "Rewarded ad received a paid event.",
        "Rewarded ad granted a reward: ",
        "Rewarded ad is not ready yet.");

    // "granded" is how the line has always read; log readers match it as it stands.
    public static readonly AdStatusLines RewardedInterstitial = new(
        "Requesting Rewarded Interstitial ad.",
        "Rewarded interstitial ad failed to load with error: ",
        "Rewarded interstitial ad failed to load.",
        "Rewarded interstitial ad loaded.",
        "Rewarded interstitial ad opening.",
        "Rewarded interstitial ad closed.",
        "Rewarded interstitial ad recorded an impression.",
        "Rewarded interstitial ad recorded a click.",
        "Rewarded interstitial ad failed to show with error: ",
        "Rewarded interstitial ad received a paid event.",
        "Rewarded interstitial granded a reward: ",
        null);
}
