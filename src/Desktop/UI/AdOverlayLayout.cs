using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>Where the parts of a full-screen ad sit, in reference pixels (1080 × 1920).</summary>
public static class AdOverlayLayout
{
    public static readonly Vector2 CloseCentre = new(985, 95);
    public const float CloseRadius = 58;
    public static readonly (Vector2 Min, Vector2 Size) Action = (new Vector2(190, 1560), new Vector2(700, 170));
    public static readonly (Vector2 Min, Vector2 Size) Progress = (new Vector2(140, 1420), new Vector2(800, 22));
    /// <summary>The stage where the house ad's crowd runs.</summary>
    public static readonly (Vector2 Min, Vector2 Size) Stage = (new Vector2(0, 680), new Vector2(1080, 640));

    public static bool OnClose(Vector2 p) => Vector2.Distance(p, CloseCentre) <= CloseRadius * 1.3f;

    public static bool OnAction(Vector2 p) => Inside(p, Action);

    public static bool Inside(Vector2 p, (Vector2 Min, Vector2 Size) r) =>
        p.X >= r.Min.X && p.Y >= r.Min.Y && p.X <= r.Min.X + r.Size.X && p.Y <= r.Min.Y + r.Size.Y;

    /// <summary>The banner's rectangle on the reference screen.</summary>
    public static (Vector2 Min, Vector2 Size) Banner(IShownBanner banner) => AdScreen.BannerRect(banner.Size, banner.Position);
}
