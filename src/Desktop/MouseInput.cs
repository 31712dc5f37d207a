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

/// <summary>Raylib's mouse and keyboard.</summary>
public sealed class RaylibPointerDevice : IPointerDevice
{
    private static readonly (KeyboardKey Key, string Name)[] HeldKeys =
    [
        (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
        (KeyboardKey.W, "W"), (KeyboardKey.A, "A"), (KeyboardKey.S, "S"), (KeyboardKey.D, "D"),
    ];

    private readonly List<string> _keys = new();
    private readonly List<string> _held = new();

    private readonly ButtonPressCounter? _presses = ButtonPressCounter.TryAttach();

    public Vector2 Position => Raylib.GetMousePosition();
    public bool PrimaryHeld => Raylib.IsMouseButtonDown(MouseButton.Left);
    public int TakePrimaryPresses() => _presses?.Take() ?? 0;

    public IEnumerable<string> KeysPressed()
    {
        _keys.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (KeyName((KeyboardKey)key) is { } name) _keys.Add(name);
        return _keys;
    }

    public IReadOnlyList<string> KeysHeld()
    {
        _held.Clear();
        foreach (var (key, name) in HeldKeys)
            if (Raylib.IsKeyDown(key)) _held.Add(name);
        return _held;
    }

    public static string? KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => "Escape",
        KeyboardKey.Space => "Space",
        KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)('A' + (key - KeyboardKey.A))).ToString(),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => ((char)('0' + (key - KeyboardKey.Kp0))).ToString(),
        _ => null,
    };
}
