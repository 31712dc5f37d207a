using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// An on-screen stick: a finger pressed on the background and dragged gives a value of length at most 1,
/// shown by the handle; lifting the finger returns both to rest. The arrow keys and WASD deflect it too.
/// </summary>
public sealed class Joystickbg : Behaviour, IPointerHandler
{
    /// <summary>The background; its pivot is its centre.</summary>
    public UIRect? joystickBackground;
    /// <summary>The handle, a child of the background anchored at its centre.</summary>
    public UIRect? joystickHandle;
    /// <summary>Whether held arrows / WASD deflect the stick while no finger holds it.</summary>
    public bool keyboard = true;

    [NotCopied] private Vector2 inputVector;
    [NotCopied] private bool _fingerHolds;
    [NotCopied] private bool _keysHold;

    public float Horizontal() => inputVector.X;
    public float Vertical() => inputVector.Y;

    public void OnPointerDown(Vector2 screenPoint)
    {
        _fingerHolds = true;
        _keysHold = false;
        OnDrag(screenPoint);
    }

    public void OnDrag(Vector2 screenPoint)
    {
        if (joystickBackground is null || !joystickBackground.TryScreenToLocal(screenPoint, out var local)) return;
        var size = joystickBackground.LayoutRect().Size;
        // Screen y grows downward; the stick's up is positive.
        inputVector = new Vector2(local.X / size.X, -local.Y / size.Y) * 2.0f;
        KeepInUnitCircle();
        PlaceHandle();
    }

    public void OnPointerUp(Vector2 screenPoint)
    {
        _fingerHolds = false;
        Rest();
    }

    // Keys count only while no finger holds the stick; letting go of them returns it to rest like a lifted finger.
    protected override void OnFrame()
    {
        if (!keyboard || _fingerHolds) return;
        var keys = KeyDirection(Input);
        if (keys != Vector2.Zero)
        {
            _keysHold = true;
            inputVector = keys;
            KeepInUnitCircle();
            PlaceHandle();
        }
        else if (_keysHold)
        {
            _keysHold = false;
            Rest();
        }
    }

    /// <summary>The arrows and WASD as a stick: each axis −1, 0 or +1, up positive.</summary>
    public static Vector2 KeyDirection(InputState input)
    {
        float x = (input.KeyHeld("Right") || input.KeyHeld("D") ? 1 : 0) - (input.KeyHeld("Left") || input.KeyHeld("A") ? 1 : 0);
        float y = (input.KeyHeld("Up") || input.KeyHeld("W") ? 1 : 0) - (input.KeyHeld("Down") || input.KeyHeld("S") ? 1 : 0);
        return new Vector2(x, y);
    }

    private void KeepInUnitCircle()
    {
        float length = inputVector.Length();
        if (length > 1.0f) inputVector /= length;
    }

    private void Rest()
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
