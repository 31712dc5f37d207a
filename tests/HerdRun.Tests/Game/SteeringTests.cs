/*
 * Steers the crowd through a headless game with simulated touches and key presses, then reads its
 * position back. A queued touch takes effect only when the host steps, so each one is followed by
 * a step before anything is asserted. The scenarios cover drag distance and bounds, the touch
 * phases one by one, and steering and sound while the game is paused.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Game.Scenes;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

[Collection("Scenes")]
public sealed class SteeringTests
{
    private static float X(GameFixture f) => f.Crowd.Transform.Position.X;

    /// <summary>
    /// The first two rows stay inside the bounds, so the result is pixels times DragGain; the
    /// 2000-pixel rows would overshoot and must stop at BoundX on either side.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f * GamePlayScene.DragGain)]
    [InlineData(-300f, -300f * GamePlayScene.DragGain)]
    [InlineData(2000f, GamePlayScene.BoundX)]
    [InlineData(-2000f, -GamePlayScene.BoundX)]
    public void A_drag_moves_the_crowd_sideways_within_the_bounds(float pixels, float expectedX)
    {
        using var f = new GameFixture();
        float z = f.Crowd.Transform.Position.Z;
        var from = new Vector2(540, 1750);
        f.Host.Drag(from, from + new Vector2(pixels, 0), 20);

        Assert.Equal(expectedX, X(f), 3);
        Assert.Equal(z, f.Crowd.Transform.Position.Z);
    }

    [Fact]
    public void Began_and_ended_touches_move_nothing_and_a_still_finger_clamps_into_the_bounds()
    {
        using var f = new GameFixture();
        // Placed directly, so no steering code has limited it yet; the Began touch below must
        // leave it at 9.
        f.Crowd.Transform.Position = f.Crowd.Transform.Position with { X = 9f };

        f.Host.Input.Queue(true, new Vector2(500, 1750));
        f.Host.Step();
        Assert.Equal(TouchPhase.Began, f.Crowd.touch.Phase);
        Assert.Equal(9f, X(f));

        f.Host.Input.Queue(true, new Vector2(500, 1750));
        f.Host.Step();
        Assert.Equal(TouchPhase.Stationary, f.Crowd.touch.Phase);
        Assert.Equal(GamePlayScene.BoundX, X(f));

        // Released 400 pixels to the left of the last touch: if Ended steered like a move, the
        // crowd would leave BoundX.
        f.Host.Input.Queue(false, new Vector2(100, 1750));
        f.Host.Step();
        Assert.Equal(TouchPhase.Ended, f.Crowd.touch.Phase);
        Assert.Equal(GamePlayScene.BoundX, X(f));
    }

    [Fact]
    public void Paused_the_crowd_stands_still_yet_steers_and_effects_are_silent_until_resumed()
    {
        using var f = new GameFixture();
        f.Host.PressKey("Space");
        Assert.Equal(15f, f.Crowd.movSpeed);
        Assert.False(f.Game.playBtn.ActiveSelf);
        f.Host.Step(10);

        f.Host.PressKey("Escape");
        Assert.True(f.Game.PausePanel.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        float z = f.Crowd.Transform.Position.Z;
        f.Host.Drag(new Vector2(540, 1750), new Vector2(640, 1750), 10);
        Assert.Equal(z, f.Crowd.Transform.Position.Z);
        // The full 100 pixels count although TimeScale is 0, so steering cannot be scaled by game
        // time.
        Assert.Equal(100f * GamePlayScene.DragGain, X(f), 3);

        SoundManager.ins!.SoundPlay(SoundManager.ins.Increase);
        f.Host.Step();
        Assert.True(f.Effects.IsPlaying);
        Assert.Equal(0f, f.Effects.volume);

        f.Host.PressKey("Escape");
        Assert.False(f.Game.PausePanel.ActiveSelf);
        Assert.Equal(1f, f.Effects.volume);
        f.Host.Step();
        Assert.True(f.Crowd.Transform.Position.Z > z);
    }
}
