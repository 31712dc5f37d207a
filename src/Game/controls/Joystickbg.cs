using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// An on-screen stick: a finger pressed on the background and dragged gives a value of length at most 1,
/// shown by the handle; lifting the finger returns both to rest.
/// </summary>
public sealed class Joystickbg : Behaviour, IPointerHandler
{
    /// <summary>The background; its pivot is its centre.</summary>
    public UIRect? joystickBackground;
    /// <summary>The handle, a child of the background anchored at its centre.</summary>
    public UIRect? joystickHandle;

    [NotCopied] private Vector2 inputVector;

    public float Horizontal() => inputVector.X;
    public float Vertical() => inputVector.Y;

    public void OnPointerDown(Vector2 screenPoint) => OnDrag(screenPoint);

    public void OnDrag(Vector2 screenPoint)
    {
        if (joystickBackground is null || !joystickBackground.TryScreenToLocal(screenPoint, out var local)) return;
        var size = joystickBackground.LayoutRect().Size;
        // Screen y grows downward; the stick's up is positive.
        inputVector = new Vector2(local.X / size.X, -local.Y / size.Y) * 2.0f;
        float length = inputVector.Length();
        if (length > 1.0f) inputVector /= length;
        PlaceHandle();
    }

    public void OnPointerUp(Vector2 screenPoint)
    {
        inputVector = Vector2.Zero;
        if (joystickHandle is not null) joystickHandle.AnchoredPosition = Vector2.Zero;
    }

    // At full deflection the handle sits a third of the background's size from its anchor.
    private void PlaceHandle()
    {
        if (joystickHandle is null || joystickBackground is null) return;
        var size = joystickBackground.LayoutRect().Size;
        joystickHandle.AnchoredPosition = new Vector2(inputVector.X * size.X / 3.0f, -inputVector.Y * size.Y / 3.0f);
    }
}
