/*
 * Defines the contract between the game and a fallback video network, which ZephraNetwork
 * implements: interfaces, error kinds and listeners, with no logic. A caller initializes, loads a
 * placement, then shows it by the same id. Each request takes a listener, and its outcome comes
 * back through that listener instead of a return value or an exception.
 */
namespace HerdRun.Platform;

/// <summary>
/// The fallback video network: placements loaded and shown by id. Every listener callback arrives on the main thread.
/// </summary>
public interface IFallbackAdSdk
{
    bool IsSupported();
    bool IsInitialized();
    void Initialize(string gameId, bool testMode, IFallbackInitializationListener listener);
    void Load(string placementId, IFallbackLoadListener listener);
    void Show(string placementId, IFallbackShowListener listener);
}

public enum FallbackInitializationError { UNKNOWN, INTERNAL_ERROR, INVALID_ARGUMENT, AD_BLOCKER_DETECTED }

public enum FallbackLoadError { UNKNOWN, INITIALIZE_FAILED, INTERNAL_ERROR, INVALID_ARGUMENT, NO_FILL, NOT_SUPPORTED }

public enum FallbackShowError { UNKNOWN, NOT_INITIALIZED, NOT_READY, ALREADY_SHOWING, INTERNAL_ERROR, NOT_SUPPORTED }

/// <summary>
/// How a show ended, as opposed to FallbackShowError for one that never opened. In ZephraNetwork
/// only COMPLETED uses the placement up; SKIPPED and UNKNOWN leave it loaded.
/// </summary>
public enum FallbackShowCompletionState { SKIPPED, COMPLETED, UNKNOWN }

public interface IFallbackInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(FallbackInitializationError error, string message);
}

public interface IFallbackLoadListener
{
    void OnZephraAdsAdLoaded(string placementId);
    void OnZephraAdsFailedToLoad(string placementId, FallbackLoadError error, string message);
}

public interface IFallbackShowListener
{
    void OnZephraAdsShowFailure(string placementId, FallbackShowError error, string message);
    void OnZephraAdsShowStart(string placementId);
    void OnZephraAdsShowClick(string placementId);
    void OnZephraAdsShowComplete(string placementId, FallbackShowCompletionState showCompletionState);
}
