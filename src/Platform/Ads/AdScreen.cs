using System.Numerics;

namespace HerdRun.Platform;

/// <summary>A banner as the screen sees it.</summary>
public interface IShownBanner
{
    bool Visible { get; }
    bool Destroyed { get; }
    HouseAd Card { get; }
    AdSize Size { get; }
    AdPosition Position { get; }
    void Click();
}

/// <summary>
/// What the local ad networks have on the screen: their banners and at most one full-screen ad. Networks change
/// it from their own thread; the window reads it every frame. Coordinates are reference pixels (1080 × 1920).
/// </summary>
public sealed class AdScreen
{
    /// <summary>Reference pixels per density-independent unit: the reference screen is 360 units wide, like a phone.</summary>
    public const float PixelsPerUnit = InputState.ReferenceWidth / 360f;

    private readonly object _gate = new();
    private readonly List<IShownBanner> _banners = new();
    private AdView? _fullScreen;

    /// <summary>The full-screen ad being shown, or null.</summary>
    public AdView? FullScreen
    {
        get { lock (_gate) return _fullScreen; }
    }

    /// <summary>The banner on top: the newest one that is loaded, shown and not destroyed.</summary>
    public IShownBanner? Banner
    {
        get
        {
            lock (_gate)
            {
                _banners.RemoveAll(b => b.Destroyed);
                for (int i = _banners.Count - 1; i >= 0; i--)
                    if (_banners[i].Visible) return _banners[i];
                return null;
            }
        }
    }

    /// <summary>Where a banner of the size sits, centred at the bottom (or top) edge.</summary>
    public static (Vector2 Min, Vector2 Size) BannerRect(AdSize size, AdPosition position)
    {
        var s = new Vector2(size.Width, size.Height) * PixelsPerUnit;
        float x = (InputState.ReferenceWidth - s.X) / 2;
        float y = position == AdPosition.Top ? 0 : InputState.ReferenceHeight - s.Y;
        return (new Vector2(x, y), s);
    }

    /// <summary>A press at a reference point: true if a banner took it.</summary>
    public bool PressBanner(Vector2 point)
    {
        if (FullScreen is not null || Banner is not { } banner) return false;
        var (min, size) = BannerRect(banner.Size, banner.Position);
        if (point.X < min.X || point.Y < min.Y || point.X > min.X + size.X || point.Y > min.Y + size.Y) return false;
        banner.Click();
        return true;
    }

    internal void Add(IShownBanner banner)
    {
        lock (_gate) _banners.Add(banner);
    }

    /// <summary>Puts a full-screen ad up; false if one is already showing.</summary>
    internal bool TryOpen(AdView view)
    {
        lock (_gate)
        {
            if (_fullScreen is not null) return false;
            _fullScreen = view;
            view.Opened(this);
            return true;
        }
    }

    internal void Remove(AdView view)
    {
        lock (_gate)
        {
            if (_fullScreen == view) _fullScreen = null;
        }
    }
}
