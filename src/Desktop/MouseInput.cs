using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>What the window's pointer and keyboard did this frame.</summary>
public interface IPointerDevice
{
    /// <summary>The pointer in window pixels.</summary>
    Vector2 Position { get; }
    bool PrimaryHeld { get; }
    /// <summary>How often the primary button went down since the last call; 0 where the device can't count.</summary>
    int TakePrimaryPresses();
    /// <summary>Game key names pressed since the last frame ("Escape", "Space", "A", "7", ...).</summary>
    IEnumerable<string> KeysPressed();
    /// <summary>Game key names held down this frame (the arrows and WASD, which steer the on-screen stick).</summary>
    IReadOnlyList<string> KeysHeld() => [];
}

/// <summary>
/// The left mouse button as touch 0, in reference pixels of the letterboxed view, so a drag measures the same
/// at any window size; the pointer is passed every frame for hover. Keys go to the engine by name.
/// </summary>
public sealed class MouseInput(IPointerDevice device, Func<ViewRect> view) : IInputSource
{
    private readonly PointerTracker _tracker = new();

    public void Read(InputState state)
    {
        var v = view();
        var position = PointerTracker.WindowToReference(device.Position, v.Origin, v.Size);
        _tracker.Update(device.PrimaryHeld, position, state, device.TakePrimaryPresses());
        foreach (var key in device.KeysPressed()) state.AddKeyPress(key);
        // By index: no enumerator to allocate every frame.
        var held = device.KeysHeld();
        for (int i = 0; i < held.Count; i++) state.AddKeyHeld(held[i]);
    }
}

/// <summary>Raylib's mouse, and the frame's keys (read by the window at the frame's start).</summary>
public sealed class RaylibPointerDevice(KeyboardFrame keys) : IPointerDevice
{
    private readonly ButtonPressCounter? _presses = ButtonPressCounter.TryAttach();

    public Vector2 Position => Raylib.GetMousePosition();
    public bool PrimaryHeld => Raylib.IsMouseButtonDown(MouseButton.Left);
    public int TakePrimaryPresses() => _presses?.Take() ?? 0;
    public IEnumerable<string> KeysPressed() => keys.PressedNames;
    public IReadOnlyList<string> KeysHeld() => keys.HeldNames;
}
