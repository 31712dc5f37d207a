using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Autoplay;

/// <summary>
/// Plays a level as a finger would: taps the play button where it is on the screen, then holds a finger down
/// and slides it sideways to steer the crowd toward the better gates and around obstacles and enemy crowds it
/// can't beat. Standing at a wave, it lifts and presses again a few times a second, each press a volley, while it
/// slides the crowd to line a lane of shots up with the next soldier.
/// The careless player taps play and then does nothing at all.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    /// <summary>How far a finger slides in one frame, in reference pixels.</summary>
    public const float MaxSlidePerFrame = 36f;
    /// <summary>Game seconds between volleys at a wave.</summary>
    public const float TapPeriod = 0.25f;
    private const int PlanEvery = 2;
    private const float EdgeMargin = 30f;
    private const float FingerY = 1500f;

    private readonly Engine _engine;
    private readonly bool _steer;
    private readonly PointerTracker _tracker = new();
    private readonly RoutePlanner _planner = new();
    private readonly WaveGunner _gunner = new();
    private bool _held;
    private Vector2 _finger = new(InputState.ReferenceWidth / 2, FingerY);
    private bool _tapping;
    private bool _regrip;
    private float _lastPress;
    private float? _route;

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
        if (_engine.SceneName is SceneNames.Home or SceneNames.Loading)
        {
            // The home screen's level button, then the how-to-play panel's OK, lead into the level.
            var next = _engine.All<UIButton>().FirstOrDefault(b => b.Object.Name is "LevelButton" or "Ok" && b.IsActiveAndEnabled);
            if (next is not null && !_held) Tap(next.Object);
            else _held = false;
            return;
        }
        if (_engine.SceneName != SceneNames.GamePlay || !GameManager.instance.IsLive()) { _held = false; return; }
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
        var crowd = PlayerHerd.ins!;
        if (_gunner.Fighting(crowd) is { } wave) Fire(crowd, wave);
        else Steer(crowd, Route(crowd));
    }

    // The route is planned afresh every other frame; in between the finger keeps sliding toward the last plan.
    private float? Route(PlayerHerd crowd)
    {
        if (_engine.Time.FrameCount % PlanEvery == 0) _route = _planner.Choose(_engine, crowd);
        return _route;
    }

    private void Tap(SceneObject target)
    {
        if (target.GetComponent<UIRect>() is not { } rect) return;
        var (min, size) = rect.ScreenRect();
        _finger = min + size / 2;
        _held = true;
        _tapping = true;
    }

    // A press is a volley from every member; between presses the held finger slides the crowd into aim.
    private void Fire(PlayerHerd crowd, EnemyInstantiate wave)
    {
        float now = _engine.Time.GameSeconds;
        if (_regrip || !_held)
        {
            // Pressed again away from the edges, so the slides that follow have room.
            if (!_regrip) _finger = new Vector2(InputState.ReferenceWidth / 2, FingerY);
            _regrip = false;
            _held = true;
            _lastPress = now;
            return;
        }
        if (now - _lastPress >= TapPeriod)
        {
            _held = false;
            _regrip = true;
            return;
        }
        Steer(crowd, _gunner.Aim(crowd, wave));
    }

    private void Steer(PlayerHerd crowd, float? target)
    {
        if (!_held)
        {
            _finger = new Vector2(InputState.ReferenceWidth / 2, FingerY);
            _held = true;
            return;
        }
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
