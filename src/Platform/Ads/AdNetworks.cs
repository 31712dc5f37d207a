namespace HerdRun.Platform;

/// <summary>
/// The two ad networks the game can reach, and the screen they draw on (null for a binding that draws its own views).
/// </summary>
public sealed class AdNetworks(IPrimaryAdSdk primary, IFallbackAdSdk fallback, AdScreen? screen = null, IDisposable? owned = null) : IDisposable
{
    public IPrimaryAdSdk Primary { get; } = primary;
    public IFallbackAdSdk Fallback { get; } = fallback;
    public AdScreen? Screen { get; } = screen;
    /// <summary>The local networks' thread, for tests that wait for their answers.</summary>
    internal AdWorker? Worker => owned as AdWorker;

    /// <summary>Our own two local networks, Quorvel and Zephra, sharing one callback thread and one screen.</summary>
    public static AdNetworks Local(AdSettings settings, MainThreadExecutor mainThread, GameLog log)
    {
        var worker = new AdWorker(log);
        var screen = new AdScreen();
        return new AdNetworks(new QuorvelNetwork(settings, worker, screen), new ZephraNetwork(settings, worker, screen, mainThread), screen, worker);
    }

    public void Dispose() => owned?.Dispose();
}
