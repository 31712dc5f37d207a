namespace HerdRun.Platform;

/// <summary>What a load asks of the network. The game always sends a plain one.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

/// <summary>A banner's size in density-independent units (a phone screen is about 360 of them wide).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Bottom, Top }

/// <summary>The three full-screen kinds of the primary network.</summary>
public enum FullScreenKind { Interstitial, Rewarded, RewardedInterstitial }

/// <summary>How the primary network's start went; the manager takes it and doesn't read it.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, bool> adapters)
{
    /// <summary>Each ad source the network started, and whether it is ready.</summary>
    public IReadOnlyDictionary<string, bool> Adapters { get; } = adapters;
}

/// <summary>Why a load or a show failed.</summary>
public class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string GetMessage() => message;
    public override string ToString() => message;
}

/// <summary>Why a load failed.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message);

/// <summary>What an ad earned: a currency code and a whole value in millionths of the currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>What a rewarded ad grants when it has been watched through.</summary>
public readonly record struct Reward(string Type, double Amount);
