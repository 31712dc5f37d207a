using System.Numerics;

namespace HerdRun.Platform;

/// <summary>Input a test or a bot writes: a finger going down, moving and lifting, and key presses.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly PointerTracker _tracker = new();
    private readonly List<string> _keys = new();
    private readonly HashSet<string> _heldKeys = new(StringComparer.OrdinalIgnoreCase);
    private readonly Queue<(bool Held, Vector2 Position)> _steps = new();
    private bool _held;
    private Vector2 _position = new(540, 1400);

    public bool FingerDown => _held;
    public Vector2 FingerPosition => _position;

    /// <summary>The finger goes down at <paramref name="position"/> on the next frame.</summary>
    public void Down(Vector2 position) { _held = true; _position = position; }

    /// <summary>The held finger is at <paramref name="position"/> on the next frame.</summary>
    public void MoveTo(Vector2 position) => _position = position;

    public void Up() => _held = false;

    /// <summary>Queues frame-by-frame samples that override the live finger until used up.</summary>
    public void Queue(bool held, Vector2 position) => _steps.Enqueue((held, position));

    public int QueuedFrames => _steps.Count;

    public void PressKey(string key) => _keys.Add(key);

    /// <summary>The key is held from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(string key) => _heldKeys.Add(key);
    public void ReleaseKey(string key) => _heldKeys.Remove(key);

    public void Read(InputState state)
    {
        if (_steps.Count > 0)
        {
            (_held, _position) = _steps.Dequeue();
        }
        _tracker.Update(_held, _position, state);
        foreach (var k in _keys) state.AddKeyPress(k);
        _keys.Clear();
        foreach (var k in _heldKeys) state.AddKeyHeld(k);
    }
}
