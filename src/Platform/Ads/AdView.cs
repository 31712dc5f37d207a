using System.Diagnostics;

namespace HerdRun.Platform;

/// <summary>
/// A full-screen ad while it is on the screen: its card, its countdown and its close button. The window draws it
/// and passes it the player's clicks; without a window a scripted viewer closes it.
/// </summary>
public sealed class AdView
{
    private readonly Stopwatch _shown = new();
    private readonly Action<AdView>? _clicked;
    private readonly Action<AdView, bool>? _closed;
    private AdScreen? _screen;
    private int _closedOnce;

    internal AdView(string network, string label, HouseAd card, float seconds, float closeAfter, string? reward,
        Action<AdView>? clicked, Action<AdView, bool>? closed)
    {
        Network = network;
        Label = label;
        Card = card;
        Seconds = Math.Max(0, seconds);
        CloseAfter = Math.Clamp(closeAfter, 0, Seconds);
        RewardText = reward;
        _clicked = clicked;
        _closed = closed;
    }

    /// <summary>"Quorvel" or "Zephra".</summary>
    public string Network { get; }
    /// <summary>What the ad is, for the corner of the card ("Ad", "Rewarded video", ...).</summary>
    public string Label { get; }
    public HouseAd Card { get; }
    /// <summary>How long the ad runs before it counts as watched through.</summary>
    public float Seconds { get; }
    /// <summary>When the close button appears.</summary>
    public float CloseAfter { get; }
    /// <summary>What watching it through grants, if anything ("+10 coins").</summary>
    public string? RewardText { get; }

    public float Elapsed => (float)_shown.Elapsed.TotalSeconds;
    public float SecondsLeft => Math.Max(0, Seconds - Elapsed);
    public bool CanClose => Elapsed >= CloseAfter;
    public bool WatchedThrough => Elapsed >= Seconds;
    public bool IsOpen => _screen is not null && Volatile.Read(ref _closedOnce) == 0;
    /// <summary>Closed, and watched through before it was.</summary>
    public bool ClosedAfterWatching { get; private set; }

    internal void Opened(AdScreen screen)
    {
        _screen = screen;
        _shown.Start();
    }

    /// <summary>The player tapped the card.</summary>
    public void Click()
    {
        if (IsOpen) _clicked?.Invoke(this);
    }

    /// <summary>Closes the ad if its close button is up; true if it closed.</summary>
    public bool Close()
    {
        if (_screen is null || !CanClose || Interlocked.Exchange(ref _closedOnce, 1) == 1) return false;
        bool watched = WatchedThrough;
        ClosedAfterWatching = watched;
        _screen.Remove(this);
        _closed?.Invoke(this, watched);
        return true;
    }
}
