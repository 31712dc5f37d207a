using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>The raw keyboard: the window library's queue of presses and its keys' down state.</summary>
public interface IKeyboardSource
{
    /// <summary>The next press in the queue, <see cref="KeyboardKey.Null"/> when it is empty.</summary>
    KeyboardKey NextPress();
    bool IsDown(KeyboardKey key);
}

public sealed class RaylibKeyboard : IKeyboardSource
{
    public KeyboardKey NextPress() => (KeyboardKey)Raylib.GetKeyPressed();
    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
}

/// <summary>
/// One frame's keys, read once at the frame's start. Presses come from the window library's queue, not from
/// the keys' state, so a key that went down and up between two frames (a quick tap, a synthetic key, a slow
/// frame) is still a press; a steering key pressed so is also held for this one frame, so it still nudges.
/// </summary>
public sealed class KeyboardFrame(IKeyboardSource source)
{
    private static readonly (KeyboardKey Key, string Name)[] HeldKeys =
    [
        (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
        (KeyboardKey.W, "W"), (KeyboardKey.A, "A"), (KeyboardKey.S, "S"), (KeyboardKey.D, "D"),
    ];

    private readonly List<KeyboardKey> _pressed = new();
    private readonly List<string> _pressedNames = new();
    private readonly List<string> _held = new();

    /// <summary>Game key names pressed since the last frame ("Escape", "Space", "A", "7", ...).</summary>
    public IReadOnlyList<string> PressedNames => _pressedNames;
    /// <summary>Game key names of the steering keys down this frame (the arrows and WASD).</summary>
    public IReadOnlyList<string> HeldNames => _held;

    public bool Pressed(KeyboardKey key) => _pressed.Contains(key);

    public void Read()
    {
        _pressed.Clear();
        _pressedNames.Clear();
        _held.Clear();
        for (var key = source.NextPress(); key != KeyboardKey.Null; key = source.NextPress())
        {
            _pressed.Add(key);
            if (KeyName(key) is { } name) _pressedNames.Add(name);
        }
        foreach (var (key, name) in HeldKeys)
            if (source.IsDown(key) || _pressed.Contains(key)) _held.Add(name);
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
