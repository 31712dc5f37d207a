/*
 * Checks the components that a joystick or their own speed drives: the rotating hero, the free
 * runner, and the cart that lays a trail. Each test builds a StickKit, attaches a mover to a bare
 * object, sets the stick with Deflect and steps the host, then compares position and rotation with
 * values worked out by hand. A frame is a sixtieth of a second, so speeds and turn rates divide by
 * 60. Cart, TrailBox and Boxes prepare and read the trail tests.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;
using static HerdRun.Tests.Game.Controls.StickKit;

namespace HerdRun.Tests.Game.Controls;

/// <summary>
/// The stick's value is set directly by Deflect, so these tests do not depend on how a drag is
/// mapped to it.
/// </summary>
public class MoverTests
{
    [Fact]
    public void At_rest_the_rotating_runner_stands_still_and_the_free_runner_runs_on_turning_to_the_worlds_forward()
    {
        using var kit = new StickKit();
        var hero = kit.Object("Hero", new Vector3(1, 0, 2), yawDegrees: 30);
        hero.AddComponent<PlayerRotation>().joystick = kit.Stick;
        var dog = kit.Object("Dog", Vector3.Zero, yawDegrees: 90);
        var runner = dog.AddComponent<JoystickMovement>();
        (runner.joystick, runner.speed, runner.rotationSpeed) = (kit.Stick, 4, 90);

        // At 90° a second the dog needs this whole second to turn. A quarter circle 4 units long
        // has a radius of 2.55 and ends 3.60 from its start, while a straight run would end 4
        // away; the range below spans both.
        kit.Host.StepSeconds(1);
        Assert.Equal(new Vector3(1, 0, 2), hero.Transform.Position);
        Assert.True(AngleBetween(Yaw(30), hero.Transform.Rotation) < 1e-3f);

        // A second of running, the first of it turning from +x back toward +z: about 4 units travelled.
        Assert.InRange(dog.Transform.Position.Length(), 3.5f, 4.01f);
        Assert.True(AngleBetween(Quaternion.Identity, dog.Transform.Rotation) < 1e-3f);
        var before = dog.Transform.Position;
        // Now that it faces +Z, a second at speed 4 must add 4 along Z and nothing sideways.
        kit.Host.StepSeconds(1);
        Assert.True(Vector3.Distance(before + new Vector3(0, 0, 4), dog.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Pulling_straight_back_turns_the_hero_round_in_one_point_eight_seconds_on_an_arc()
    {
        using var kit = new StickKit();
        var hero = kit.Object("Hero", Vector3.Zero);
        hero.AddComponent<PlayerRotation>().joystick = kit.Stick;
        kit.Deflect(0, -1);

        // At 100° a second, 1.7 seconds turn 170°, leaving 10° to go; the next tenth of a second
        // completes the 180°.
        kit.Host.StepSeconds(1.7f);
        Assert.True(AngleBetween(Yaw(180), hero.Transform.Rotation) > 5f);
        kit.Host.StepSeconds(0.1f);
        Assert.True(AngleBetween(Yaw(180), hero.Transform.Rotation) < 0.01f);

        // Turning at 100°/s while running at 5 units/s draws a half circle of radius 5 / (100° in radians).
        float radius = 5f / (100f * MathF.PI / 180f);
        // The radius is about 2.86, so the half circle ends about 5.73 to one side with Z back
        // near 0. Turning left or right is equally short, hence the absolute value of X.
        var p = hero.Transform.Position;
        Assert.InRange(MathF.Abs(p.X), 2 * radius - 0.1f, 2 * radius + 0.1f);
        Assert.InRange(p.Z, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(1.0f, 100f)]    // a degree left, with 1.67° a frame to spend
    [InlineData(0.05f, 100f)]   // too close to measure: taken as already there
    [InlineData(10f, 600f)]     // a fast turner covers 10° in a frame
    public void A_turn_smaller_than_a_frames_step_lands_exactly_on_the_target(float offDegrees, float rate)
    {
        using var kit = new StickKit();
        var hero = kit.Object("Hero", Vector3.Zero, yawDegrees: offDegrees);
        var a = hero.AddComponent<PlayerRotation>();
        (a.joystick, a.rotationSpeed) = (kit.Stick, rate);
        // The dog is off by the same angle on the other side, so turns in both directions are
        // covered.
        var dog = kit.Object("Dog", Vector3.Zero, yawDegrees: -offDegrees);
        var b = dog.AddComponent<JoystickMovement>();
        (b.joystick, b.rotationSpeed, b.speed) = (kit.Stick, rate, 1);
        kit.Deflect(0, 0.5f);

        kit.Host.Step();
        // A rotation and its negated quaternion are the same, hence Abs. The dot product is the
        // cosine of half the angle between them: a leftover degree would give about 1 - 0.00004
        // and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, hero.Transform.Rotation)) > 1 - 1e-7f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, dog.Transform.Rotation)) > 1 - 1e-7f);
    }

    /// <summary>
    /// The names select the component in the switch below, and the default branch stands for
    /// trailScript, so a new row needs its own case.
    /// </summary>
    [Theory]
    [InlineData("JoystickMovement")]
    [InlineData("PlayerRotation")]
    [InlineData("Player")]
    [InlineData("trailScript")]
    public void With_time_stopped_nothing_moves_turns_or_lays_a_trail(string mover)
    {
        using var kit = new StickKit();
        var o = kit.Object(mover, new Vector3(2, 0, 3), yawDegrees: 45);
        var box = TrailBox(0.5f);
        switch (mover)
        {
            case "JoystickMovement":
                var j = o.AddComponent<JoystickMovement>();
                (j.joystick, j.speed, j.rotationSpeed) = (kit.Stick, 5, 200);
                break;
            case "PlayerRotation": o.AddComponent<PlayerRotation>().joystick = kit.Stick; break;
            case "Player":
                var p = o.AddComponent<Player>();
                (p.js, p.moveSpeed, p.trailPrefab) = (kit.Stick, 5, box);
                break;
            default: o.AddComponent<trailScript>().moveSpeed = 5; break;
        }
        // The stick is pushed fully over, so a mover that ignored the time scale would visibly
        // move or turn.
        kit.Deflect(1, 0);
        kit.Engine.Time.TimeScale = 0;

        // Frames still run while time is stopped; they just carry no game time.
        kit.Host.Step(30);
        Assert.Equal(new Vector3(2, 0, 3), o.Transform.Position);
        Assert.True(AngleBetween(Yaw(45), o.Transform.Rotation) < 1e-3f);
        Assert.Empty(Boxes(kit));
    }

    [Fact]
    public void The_trail_starts_at_the_start_and_each_box_goes_down_at_the_previous_mark()
    {
        using var kit = new StickKit();
        var (cart, player) = Cart(kit, moveSpeed: 3, boxWidth: 0.5f); // 0.05 a frame
        kit.Deflect(1, 0);

        // The box appears once the cart is at least 0.5 from its mark, which takes ten or eleven
        // frames of 0.05 depending on rounding. The box goes to the old mark at the origin, and
        // the mark moves to the cart.
        kit.Host.StepUntil(() => Boxes(kit).Count > 0, 2);
        var first = Assert.Single(Boxes(kit));
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.True(cart.Transform.Position.X >= 0.5f && cart.Transform.Position.X < 0.55f);
        Assert.Equal(cart.Transform.Position, player.lastPosition);
        Assert.Equal(Quaternion.Identity, first.Transform.Rotation);
        Assert.Null(first.Parent);

        // Sixty more frames cover 3 units. Gaps of 0.5 to 0.55 fit into that five or six times,
        // which with the first box makes 6 or 7.
        kit.Host.StepSeconds(1);
        var boxes = Boxes(kit);
        Assert.InRange(boxes.Count, 6, 7);
        for (int i = 1; i < boxes.Count; i++)
        {
            float gap = boxes[i].Transform.Position.X - boxes[i - 1].Transform.Position.X;
            Assert.InRange(gap, 0.5f, 0.55f);
        }
        Assert.True(cart.Transform.Position.X > boxes[^1].Transform.Position.X + 0.04f); // never at the cart itself
    }

    [Fact]
    public void A_move_of_many_widths_in_one_frame_lays_one_box()
    {
        using var kit = new StickKit();
        var (cart, _) = Cart(kit, moveSpeed: 600, boxWidth: 0.5f); // 10 units a frame
        kit.Deflect(-1, 0);
        // Every frame covers twenty box widths but lays one box, at the place the frame began: 0,
        // -10, then -20, with the cart ending at -30. The gap is not filled in.
        kit.Host.Step(3);
        Assert.Equal([0f, -10f, -20f], Boxes(kit).Select(b => MathF.Round(b.Transform.Position.X, 3)));
        Assert.Equal(-30f, cart.Transform.Position.X, 3);
    }

    /// <summary>
    /// Even a distance of 0 reaches a width of zero or less, so the spacing test passes on every
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_trail_box_without_width_goes_down_every_frame_even_standing_still(float boxWidth)
    {
        using var kit = new StickKit();
        var (cart, _) = Cart(kit, moveSpeed: 6, boxWidth);
        kit.Host.Step(3); // the mark is set on the first frame, whose own step already lays a box on it
        Assert.Equal(3, Boxes(kit).Count);
        Assert.All(Boxes(kit), b => Assert.Equal(Vector3.Zero, b.Transform.Position));

        // At speed 6 the cart moves 0.1 a frame. The fourth box lands on the mark at 0 and the
        // fifth at 0.1, while the cart is already at 0.2.
        kit.Deflect(0, 1);
        kit.Host.Step(2);
        var zs = Boxes(kit).Select(b => MathF.Round(b.Transform.Position.Z, 3)).ToArray();
        Assert.Equal([0f, 0f, 0f, 0f, 0.1f], zs); // each at the frame before's place
        Assert.Equal(0.2f, cart.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(90, 0, 1, 1, 0)]    // turned right: stick up runs along +x
    [InlineData(90, 1, 0, 0, -1)]   // and stick right along -z
    [InlineData(180, 0.6f, 0.8f, -0.6f, -0.8f)]
    public void The_cart_slides_along_its_own_turned_axes(float yaw, float stickX, float stickY, float dirX, float dirZ)
    {
        using var kit = new StickKit();
        // The cart travels 2 units in all, far short of a width of 100, so no trail is laid in
        // this test.
        var (cart, _) = Cart(kit, moveSpeed: 2, boxWidth: 100, yaw);
        kit.Deflect(stickX, stickY);
        kit.Host.StepSeconds(1);
        var moved = cart.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(dirX, 0, dirZ) * 2, moved) < 1e-3f, $"moved to {moved}");
    }

    private static (SceneObject, Player) Cart(StickKit kit, float moveSpeed, float boxWidth, float yaw = 0)
    {
        var cart = kit.Object("Cart", Vector3.Zero, yaw);
        var player = cart.AddComponent<Player>();
        (player.js, player.moveSpeed, player.trailPrefab) = (kit.Stick, moveSpeed, TrailBox(boxWidth));
        return (cart, player);
    }

    /// <summary>
    /// The width goes into the template's X scale, which is what the trail measures its spacing by.
    /// Y and Z do not matter to these tests.
    /// </summary>
    private static SceneObject TrailBox(float width)
    {
        var t = SceneObject.CreateTemplate("TrailBox");
        t.Transform.LocalScale = new Vector3(width, 0.1f, 0.5f);
        return t;
    }

    /// <summary>
    /// Finds the copies by the template's name and returns a fresh snapshot, so it must be called
    /// again after stepping. The tests compare neighbours by index and so rely on the boxes coming
    /// in the order they were laid.
    /// </summary>
    private static List<SceneObject> Boxes(StickKit kit) => kit.Engine.Objects.Where(o => o.Name == "TrailBox").ToList();
}
