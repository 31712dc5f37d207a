using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Autoplay;

/// <summary>
/// Plays a level as a finger would: taps the play button where it is on the screen, then holds a finger down
/// and slides it sideways to steer the crowd toward the better gates and around obstacles.
/// The careless player taps play and then does nothing at all.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    /// <summary>How far a finger slides in one frame, in reference pixels.</summary>
    public const float MaxSlidePerFrame = 36f;
    private const float EdgeMargin = 30f;
    private const float FingerY = 1500f;

    private readonly Engine _engine;
    private readonly bool _steer;
    private readonly PointerTracker _tracker = new();
    private readonly RoutePlanner _planner = new();
    private bool _held;
    private Vector2 _finger = new(InputState.ReferenceWidth / 2, FingerY);
    private bool _tapping;

    public AutoplayBot(Engine engine, bool steer)
    {
        _engine = engine;
        _steer = steer;
    }

    public void Read(InputState state)
    {
        Decide();
        _tracker.Update(_held, _finger, state);
    }

    private void Decide()
    {
        if (_tapping)
        {
            // The second frame of a tap: the finger lifts where it went down.
            _tapping = false;
            _held = false;
            return;
        }
        if (_engine.SceneName == GameManager.HomeScene)
        {
            // The home screen's play button leads into the level.
            var home = _engine.All<UIButton>().FirstOrDefault(b => b.Object.Name == "Play" && b.IsActiveAndEnabled);
            if (home is not null && !_held) Tap(home.Object);
            else _held = false;
            return;
        }
        if (_engine.SceneName != GameManager.GamePlayScene || !GameManager.instance.IsLive()) { _held = false; return; }
        var game = GameManager.instance!;
        if (game.playBtn is { ActiveInHierarchy: true } play && !_held)
        {
            Tap(play);
            return;
        }
        if (!_steer || GameApp.Outcome(_engine) is not null || !PlayerHerd.ins.IsLive() || game.PausePanel is { ActiveSelf: true })
        {
            _held = false;
            return;
        }
        Steer(PlayerHerd.ins!);
    }

    private void Tap(SceneObject target)
    {
        if (target.GetComponent<UIRect>() is not { } rect) return;
        var (min, size) = rect.ScreenRect();
        _finger = min + size / 2;
        _held = true;
        _tapping = true;
    }

    private void Steer(PlayerHerd crowd)
    {
        if (!_held)
        {
            _finger = new Vector2(InputState.ReferenceWidth / 2, FingerY);
            _held = true;
            return;
        }
        float? target = _planner.Choose(_engine, crowd);
        if (target is not { } x || crowd.speed == 0) return;
        float pixels = (x - crowd.Transform.Position.X) / crowd.speed;
        pixels = Math.Clamp(pixels, -MaxSlidePerFrame, MaxSlidePerFrame);
        if (MathF.Abs(pixels) < 0.5f) return;
        float next = _finger.X + pixels;
        if (next < EdgeMargin || next > InputState.ReferenceWidth - EdgeMargin)
        {
            // Out of screen to slide on: lift the finger and put it down again in the middle.
            _held = false;
            return;
        }
        _finger = _finger with { X = next };
    }
}
