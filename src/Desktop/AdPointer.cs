using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>
/// The window's pointer and keys as the game sees them while ads are on the screen: a full-screen ad takes every
/// press and key (its close button or Escape ends it, its action button is a click), and a press on the banner is
/// the banner's. What the ads took never reaches the game. <see cref="BeginFrame"/> reads the device once a frame.
/// </summary>
public sealed class AdPointer(IPointerDevice device, AdScreen screen, Func<ViewRect> view) : IPointerDevice
{
    private readonly List<string> _keys = new();
    private readonly List<string> _held = new();
    private bool _wasHeld;
    private bool _pressTaken;
    private bool _primaryHeld;
    private int _presses;

    public Vector2 Position => device.Position;
    public bool PrimaryHeld => _primaryHeld;
    public int TakePrimaryPresses() => Interlocked.Exchange(ref _presses, 0);
    public IEnumerable<string> KeysPressed() => _keys;
    public IReadOnlyList<string> KeysHeld() => _held;

    public void BeginFrame()
    {
        bool held = device.PrimaryHeld;
        int presses = device.TakePrimaryPresses();
        bool newPress = presses > 0 || (held && !_wasHeld);
        _wasHeld = held;
        if (newPress) _pressTaken = TakePress(ToReference(device.Position));
        else if (!held) _pressTaken = false;

        var ad = screen.FullScreen;
        bool ours = _pressTaken || ad is not null;
        _primaryHeld = held && !ours;
        _presses = ours ? 0 : presses;
        if (!held && presses > 0) _pressTaken = false; // a click that came and went within the frame

        _keys.Clear();
        _held.Clear();
        var pressed = device.KeysPressed();
        if (ad is not null)
        {
            if (pressed.Contains("Escape")) ad.Close();
            return;
        }
        _keys.AddRange(pressed);
        _held.AddRange(device.KeysHeld());
    }

    private bool TakePress(Vector2 at)
    {
        if (screen.FullScreen is { } ad)
        {
            if (AdOverlayLayout.OnClose(at)) ad.Close();
            else if (AdOverlayLayout.OnAction(at)) ad.Click();
            return true;
        }
        return screen.PressBanner(at);
    }

    private Vector2 ToReference(Vector2 window)
    {
        var v = view();
        return PointerTracker.WindowToReference(window, v.Origin, v.Size);
    }
}
