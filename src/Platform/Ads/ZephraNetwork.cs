/*
 * Simulates a fallback video network as a small state machine: Initialize moves it to Started or
 * Failed, Load fills a set of ready placements, and Show opens a view for one of them. Outcomes go
 * through Later, which waits on the worker and then queues the callback on the main thread. The
 * start state, the loaded set and the waiting lists are therefore touched on the main thread alone
 * and need no lock. Loads asked for during the start are held back and replayed after it.
 */
namespace HerdRun.Platform;

/// <summary>
/// Zephra, our own fallback video network: placements loaded after a latency and shown full-screen. Its listeners
/// are always called on the main thread, at the frame after the answer came. A placement stays loaded until a show
/// of it completes. Called on the main thread only.
/// </summary>
public sealed class ZephraNetwork(AdSettings settings, AdWorker worker, AdScreen screen, MainThreadExecutor mainThread) : IFallbackAdSdk
{
    public const string Name = "Zephra";

    /// <summary>
    /// Failed isn't final: another Initialize from there starts over, just as from NotStarted.
    /// </summary>
    private enum Start { NotStarted, Starting, Started, Failed }

    /// <summary>
    /// Placements ready to show. Loading one twice leaves a single entry, though each load still
    /// reports success.
    /// </summary>
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly List<Action> _afterStart = new();
    private readonly List<IFallbackInitializationListener> _startListeners = new();
    private Start _start;

    public bool IsSupported() => settings.ZephraSupported;

    public bool IsInitialized() => _start == Start.Started;

    public void Initialize(string gameId, bool testMode, IFallbackInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!settings.ZephraSupported)
        {
            Later(0, () => listener.OnInitializationFailed(FallbackInitializationError.INTERNAL_ERROR, "Zephra is not supported on this device."));
            return;
        }
        // A repeated call doesn't restart the network: once started it just reports success, and
        // during a start the listener joins those already waiting. NotStarted and Failed fall
        // through to a new attempt.
        switch (_start)
        {
            case Start.Started:
                Later(0, listener.OnInitializationComplete);
                return;
            case Start.Starting:
                _startListeners.Add(listener);
                return;
        }
        _start = Start.Starting;
        _startListeners.Add(listener);
        // The outcome is settled here, at the call; the latency only delays its report, so
        // settings changed in between have no effect on it.
        var (error, message) = string.IsNullOrEmpty(gameId) ? (FallbackInitializationError.INVALID_ARGUMENT, "The game id is empty.")
            : settings.LoadError is { } failure ? (FallbackInitializationError.INTERNAL_ERROR, failure)
            : ((FallbackInitializationError?)null, "");
        Later(settings.LoadSeconds, () =>
        {
            _start = error is null ? Start.Started : Start.Failed;
            // Copied and cleared before the calls, because a listener may call Initialize again
            // and add to the list while this loop runs.
            var listeners = _startListeners.ToArray();
            _startListeners.Clear();
            foreach (var l in listeners)
            {
                if (error is { } kind) l.OnInitializationFailed(kind, message);
                else l.OnInitializationComplete();
            }
            // Each held load runs Load afresh against the new state, so after a failed start it
            // reports INITIALIZE_FAILED. It also waits its own latency: with LoadSeconds at 1, a
            // load asked for at 0.2 seconds is answered about 2 seconds after Initialize.
            var waiting = _afterStart.ToArray();
            _afterStart.Clear();
            foreach (var load in waiting) load();
        });
    }

    public void Load(string placementId, IFallbackLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // A load asked for while the network starts waits for the start.
        if (_start == Start.Starting)
        {
            _afterStart.Add(() => Load(placementId, listener));
            return;
        }
        // The first matching case wins, so an unstarted network is reported before an empty
        // placement id. As with the start, the result is fixed now and delivered after the
        // latency.
        var (error, message) =
            !settings.ZephraSupported ? (FallbackLoadError.NOT_SUPPORTED, "Zephra is not supported on this device.")
            : _start != Start.Started ? (FallbackLoadError.INITIALIZE_FAILED, "Zephra is not initialized.")
            : string.IsNullOrEmpty(placementId) ? (FallbackLoadError.INVALID_ARGUMENT, "The placement id is empty.")
            : settings.LoadError is { } failure ? (FallbackLoadError.INTERNAL_ERROR, failure)
            : !settings.FillZephra ? (FallbackLoadError.NO_FILL, settings.NoFillMessage)
            : ((FallbackLoadError?)null, "");
        Later(settings.LoadSeconds, () =>
        {
            if (error is { } kind)
            {
                listener.OnZephraAdsFailedToLoad(placementId, kind, message);
                return;
            }
            _loaded.Add(placementId);
            listener.OnZephraAdsAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IFallbackShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Checked in order, and none of these failures removes the placement, so a loaded one can
        // be shown again without another load.
        var (error, message) =
            !settings.ZephraSupported ? (FallbackShowError.NOT_SUPPORTED, "Zephra is not supported on this device.")
            : _start != Start.Started ? (FallbackShowError.NOT_INITIALIZED, "Zephra is not initialized.")
            : !_loaded.Contains(placementId) ? (FallbackShowError.NOT_READY, $"Placement \"{placementId}\" is not loaded.")
            : settings.ShowError is { } failure ? (FallbackShowError.INTERNAL_ERROR, failure)
            : ((FallbackShowError?)null, "");
        if (error is { } kind)
        {
            Later(0, () => listener.OnZephraAdsShowFailure(placementId, kind, message));
            return;
        }
        var view = new AdView(Name, "Video", HouseAds.Next(), settings.AdSeconds, settings.CloseAfterSeconds, "a reward",
            _ => Later(0, () => listener.OnZephraAdsShowClick(placementId)),
            (_, watched) => Later(0, () => Finished(placementId, watched, listener)));
        // The screen holds one ad at a time, whichever network opened it. When it is taken, the
        // placement stays loaded.
        if (!screen.TryOpen(view))
        {
            Later(0, () => listener.OnZephraAdsShowFailure(placementId, FallbackShowError.ALREADY_SHOWING, "Another ad is already on the screen."));
            return;
        }
        Later(0, () => listener.OnZephraAdsShowStart(placementId));
        // The close is asked for on the worker thread, no earlier than CloseAfterSeconds; what it
        // leads to still reaches the listener through Later.
        if (settings.AutoCloseSeconds is { } after) worker.After(Math.Max(after, settings.CloseAfterSeconds), () => view.Close());
    }

    private void Finished(string placementId, bool watched, IFallbackShowListener listener)
    {
        // A fixed ending in the settings overrides what the player did: with Skipped, even a video
        // watched through reports SKIPPED and keeps its placement. Other values go by the watched
        // flag.
        var state = settings.ZephraEnding switch
        {
            ZephraEnding.Completed => FallbackShowCompletionState.COMPLETED,
            ZephraEnding.Skipped => FallbackShowCompletionState.SKIPPED,
            ZephraEnding.Unknown => FallbackShowCompletionState.UNKNOWN,
            _ => watched ? FallbackShowCompletionState.COMPLETED : FallbackShowCompletionState.SKIPPED,
        };
        // Removed before the listener is told, so a Show made from inside that callback finds the
        // placement not ready and must load it first.
        if (state == FallbackShowCompletionState.COMPLETED) _loaded.Remove(placementId);
        listener.OnZephraAdsShowComplete(placementId, state);
    }

    // The answer is timed on the networks' thread and delivered on the main thread.
    private void Later(float seconds, Action callback) => worker.After(seconds, () => mainThread.Enqueue(callback));
}
