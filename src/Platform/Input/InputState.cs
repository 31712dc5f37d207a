using System.Numerics;

namespace HerdRun.Platform;

/// <summary>What the player is doing this frame: touches, the primary pointer and keys pressed.</summary>
public sealed class InputState
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private readonly List<Touch> _touches = new();
    private readonly HashSet<string> _keysPressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _keysHeld = new(StringComparer.OrdinalIgnoreCase);

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The primary pointer (touch 0 or the first mouse button) went down this frame.</summary>
    public bool PrimaryWentDown { get; set; }
    public bool PrimaryHeld { get; set; }
    public bool PrimaryReleased { get; set; }

    /// <summary>Where the pointer is (reference pixels), also while no button is held; null when unknown.</summary>
    public Vector2? PointerPosition { get; set; }

    public bool KeyPressed(string key) => _keysPressed.Contains(key);
    public IReadOnlyCollection<string> KeysPressed => _keysPressed;

    /// <summary>Whether a key is down this frame, however long ago it went down ("Left", "W", ...).</summary>
    public bool KeyHeld(string key) => _keysHeld.Contains(key);

    public void Clear()
    {
        _touches.Clear();
        _keysPressed.Clear();
        _keysHeld.Clear();
        PrimaryWentDown = PrimaryHeld = PrimaryReleased = false;
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);
    public void AddKeyPress(string key) => _keysPressed.Add(key);
    public void AddKeyHeld(string key) => _keysHeld.Add(key);
}

/// <summary>Where input comes from: a script in tests, the mouse in the window.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> (already cleared) for the frame about to run.</summary>
    void Read(InputState state);
}

/// <summary>No player at all.</summary>
public sealed class NoInput : IInputSource
{
    public void Read(InputState state) { }
}
