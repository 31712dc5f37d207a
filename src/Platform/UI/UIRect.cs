using System.Numerics;

namespace HerdRun.Platform;

/// <summary>A rectangle of the on-screen controls, laid out inside its parent's rectangle (reference pixels, y down).</summary>
public sealed class UIRect : Component
{
    /// <summary>Anchors as fractions of the parent rectangle: (0, 0) its top-left, (1, 1) its bottom-right.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>The point of this rectangle that sits on the anchored position, as fractions of its size.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    /// <summary>Size beyond the anchors' span; with both anchors at one point, simply the size.</summary>
    public Vector2 SizeDelta = new(100, 100);

    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    public UIRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The parent rectangle: the nearest UI rectangle above, else the whole reference screen.</summary>
    public (Vector2 Min, Vector2 Size) ParentRect()
    {
        for (var p = Object.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<UIRect>() is { } r) return r.LayoutRect();
            if (p.GetComponent<Canvas>() is { Mode: CanvasMode.World } c) return (Vector2.Zero, c.Size);
        }
        return (Vector2.Zero, new Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight));
    }

    /// <summary>Where the rectangle lies, before its object's scale.</summary>
    public (Vector2 Min, Vector2 Size) LayoutRect()
    {
        var (pMin, pSize) = ParentRect();
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, 0.5f) + (AnchorMin == AnchorMax ? Vector2.Zero : (Pivot - new Vector2(0.5f)) * (aMax - aMin)) + AnchoredPosition;
        return (pivotPoint - Pivot * size, size);
    }

    /// <summary>The drawn rectangle: the layout scaled about the pivot by this object's and its parents' scale.</summary>
    public (Vector2 Min, Vector2 Size) ScreenRect()
    {
        var (min, size) = LayoutRect();
        var pivotPoint = min + Pivot * size;
        var s = Transform.LossyScale;
        var scaled = size * new Vector2(s.X, s.Y);
        return (pivotPoint - Pivot * scaled, scaled);
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (min, size) = ScreenRect();
        return screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + size.X && screenPoint.Y <= min.Y + size.Y;
    }

    /// <summary>
    /// A screen point in this rectangle's own plane, measured from its pivot. Fails for a rectangle with no
    /// area, or one on a world-space canvas (those are not hit from the screen).
    /// </summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = Canvas.Of(Object);
        if (canvas is null || canvas.Mode == CanvasMode.World) return false;
        var (min, size) = ScreenRect();
        if (size.X == 0 || size.Y == 0) return false;
        var s = Transform.LossyScale;
        local = (screenPoint - (min + Pivot * size)) / new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
        return true;
    }
}
