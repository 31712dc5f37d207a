using System.Numerics;

namespace HerdRun.Platform;

/// <summary>
/// Turns "is the pointer held, and where" sampled once a frame into touch 0 with its phase and delta,
/// and the primary pointer's went-down / held / released.
/// </summary>
public sealed class PointerTracker
{
    private bool _wasHeld;
    private Vector2 _last;

    /// <param name="presses">
    /// How often the button went down since the last frame, when the device counts it. A press whose release
    /// also came before this frame (a quick tap, a slow frame) is seen as held for this frame and released on
    /// the next, so the game still gets both.
    /// </param>
    public void Update(bool held, Vector2 position, InputState state, int presses = 0)
    {
        state.PointerPosition = position;
        if (!held && !_wasHeld && presses > 0) held = true;
        if (held && !_wasHeld)
        {
            state.AddTouch(new Touch(0, TouchPhase.Began, position, Vector2.Zero));
            state.PrimaryWentDown = true;
            state.PrimaryHeld = true;
        }
        else if (held)
        {
            var delta = position - _last;
            var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            state.AddTouch(new Touch(0, phase, position, delta));
            state.PrimaryHeld = true;
        }
        else if (_wasHeld)
        {
            state.AddTouch(new Touch(0, TouchPhase.Ended, position, position - _last));
            state.PrimaryReleased = true;
        }
        _wasHeld = held;
        _last = position;
    }

    /// <summary>Maps a window pixel to reference pixels, given the 9:16 view's place in the window.</summary>
    public static Vector2 WindowToReference(Vector2 window, Vector2 viewOrigin, Vector2 viewSize) =>
        new((window.X - viewOrigin.X) * InputState.ReferenceWidth / viewSize.X,
            (window.Y - viewOrigin.Y) * InputState.ReferenceHeight / viewSize.Y);
}
