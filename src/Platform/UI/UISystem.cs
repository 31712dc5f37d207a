/*
 * Turns one frame of pointer and key input into calls on the controls. HandleInput first flattens
 * the active screen canvases into one draw-ordered list, which the hover pass, the hit test and
 * the shortcut search then share. A press goes to the control TopmostAt picks, and that control is
 * remembered between frames, so later drags and the release reach it wherever the pointer has
 * moved. Shortcuts come last and need no pointer.
 */
using System.Numerics;

namespace HerdRun.Platform;

/// <summary>
/// Routes the pointer to the on-screen controls: hover, a press that clicks a button, slider drags,
/// pointer handlers, and keyboard shortcuts. The topmost control under the pointer takes the press.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<SceneObject> _drawOrder = new();
    private Component? _captured;

    /// <summary>Active screen canvases, lowest sort order first (the order they are drawn).</summary>
    public IReadOnlyList<Canvas> ScreenCanvases(Engine engine)
    {
        // The same list is refilled and returned on each call, so a result kept from an earlier
        // call changes with the next one.
        _canvases.Clear();
        foreach (var c in engine.All<Canvas>())
            if (c.Mode == CanvasMode.Screen && c.IsActiveAndEnabled && c.Object.Parent is null) _canvases.Add(c);
        // List.Sort is not stable, so equal sort orders are settled by object id; otherwise
        // overlapping canvases could swap places between frames.
        _canvases.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Object.Id.CompareTo(b.Object.Id));
        return _canvases;
    }

    /// <summary>The objects under a canvas in the order they are drawn: parents before children.</summary>
    public static void DrawOrder(SceneObject root, List<SceneObject> into)
    {
        if (!root.ActiveInHierarchy) return;
        into.Add(root);
        for (int i = 0; i < root.ChildCount; i++) DrawOrder(root.GetChild(i), into);
    }

    internal void HandleInput(Engine engine)
    {
        var input = engine.Input;
        var pointer = input.PointerPosition;
        _drawOrder.Clear();
        foreach (var c in ScreenCanvases(engine)) DrawOrder(c.Object, _drawOrder);

        foreach (var o in _drawOrder)
            if (o.GetComponent<UIButton>() is { } b)
            {
                b.HoveredNow = pointer is { } p && b.Interactable && o.GetComponent<UIRect>() is { } rect && rect.Contains(p);
                // The pressed look goes when the pointer slides off the button and comes back if
                // it returns while still held.
                b.PressedNow = b.HoveredNow && input.PrimaryHeld && _captured == b;
            }

        if (input.PrimaryWentDown && pointer is { } down)
        {
            _captured = null;
            var target = TopmostAt(down);
            switch (target)
            {
                case UIButton button:
                    _captured = button;
                    // The hover pass above ran before this capture, so the flag is set here to
                    // show the press in its own frame.
                    button.PressedNow = true;
                    button.Click();
                    break;
                case Slider slider:
                    _captured = slider;
                    DragSlider(slider, down);
                    break;
                case Behaviour h when h is IPointerHandler ph:
                    _captured = h;
                    ph.OnPointerDown(down);
                    break;
            }
        }
        else if (input.PrimaryHeld && pointer is { } held && _captured is { } cap && cap.IsLive())
        {
            if (cap is Slider s) DragSlider(s, held);
            else if (cap is IPointerHandler ph && cap.IsActiveAndEnabled) ph.OnDrag(held);
        }
        if (input.PrimaryReleased)
        {
            // Being live is enough here, while a drag also needs the handler enabled: one disabled
            // in mid-press still gets its release. A press and release in one frame gives both
            // calls.
            if (_captured is IPointerHandler ph && _captured.IsLive()) ph.OnPointerUp(pointer ?? Vector2.Zero);
            _captured = null;
        }

        foreach (var key in input.KeysPressed)
        {
            for (int i = _drawOrder.Count - 1; i >= 0; i--)
            {
                if (_drawOrder[i].GetComponent<UIButton>() is { } b && b.Interactable && b.IsActiveAndEnabled &&
                    Array.Exists(b.Shortcuts, k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)))
                {
                    b.Click();
                    // Stops at the topmost match, so one key press clicks one button.
                    break;
                }
            }
        }
    }

    // The last-drawn element under the point decides; an image with nothing interactive above it blocks the press.
    private Component? TopmostAt(Vector2 point)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var o = _drawOrder[i];
            if (o.GetComponent<UIRect>() is not { } rect) continue;
            bool hittable = o.GetComponent<UIImage>() is not null || o.GetComponent<UIButton>() is not null ||
                            o.GetComponent<Slider>() is not null || o.GetComponent<IPointerHandler>() is not null;
            if (!hittable || !rect.Contains(point)) continue;
            // Climbs from the element hit to its ancestors, so a press on an icon inside a button
            // goes to the button. A disabled control is passed over in favour of one above it.
            for (SceneObject? p = o; p is not null; p = p.Parent)
            {
                if (p.GetComponent<UIButton>() is { Interactable: true } b && b.IsActiveAndEnabled) return b;
                if (p.GetComponent<Slider>() is { Interactable: true } s && s.IsActiveAndEnabled) return s;
                if (p.GetComponent<IPointerHandler>() is Behaviour h && h.IsActiveAndEnabled) return h;
                if (p.GetComponent<Canvas>() is not null) break;
            }
            return null;
        }
        return null;
    }

    private static void DragSlider(Slider s, Vector2 point)
    {
        if (s.Object.GetComponent<UIRect>() is not { } rect) return;
        var (min, size) = rect.ScreenRect();
        if (size.X <= 0) return;
        float f = Math.Clamp((point.X - min.X) / size.X, 0f, 1f);
        // A bar from x = 100, 400 wide, pressed at x = 200 gives f = 0.25, or 2.5 on a range of 0
        // to 10.
        s.value = s.minValue + f * (s.maxValue - s.minValue);
    }
}
