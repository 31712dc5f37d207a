using System.Numerics;
using static HerdRun.Tests.Game.Controls.StickKit;

namespace HerdRun.Tests.Game.Controls;

public class JoystickbgTests
{
    // Pointer offsets are screen pixels from the background's centre (y down); values and handle are y up.
    [Theory]
    [InlineData(300, 300, 0, 0, 0, 0)]                    // centre
    [InlineData(300, 300, 75, 0, 0.5f, 0)]                // halfway right
    [InlineData(300, 300, 150, 0, 1, 0)]                  // middle of the right edge
    [InlineData(300, 300, 150, -150, 0.70710677f, 0.70710677f)] // top-right corner: (1, 1) put on the unit circle
    [InlineData(400, 200, 50, -50, 0.25f, 0.5f)]          // wider than tall: the same distance reads larger up
    [InlineData(300, 300, 3000, 4000, 0.6f, -0.8f)]       // far outside: on the unit circle, toward the pointer
    public void A_drag_maps_the_pointer_into_the_unit_circle_and_places_the_handle(float width, float height, float dx, float dy, float x, float y)
    {
        using var kit = new StickKit(width, height);
        kit.Host.Input.Queue(true, Centre);
        kit.Host.Input.Queue(true, Centre + new Vector2(dx, dy));
        kit.Host.Step(2);

        AssertNear(new Vector2(x, y), kit.Value);
        Assert.True(kit.Value.Length() <= 1.0000001f);
        AssertNear(new Vector2(x * width / 3, -y * height / 3), kit.Handle.AnchoredPosition);
    }

    [Fact]
    public void A_press_alone_gives_a_value_kept_while_held_and_a_release_returns_to_rest_at_once()
    {
        using var kit = new StickKit();
        kit.Host.Input.Down(Centre + new Vector2(150, 0));
        kit.Host.Step();
        Assert.Equal(new Vector2(1, 0), kit.Value);
        Assert.Equal(new Vector2(100, 0), kit.Handle.AnchoredPosition);

        kit.Host.Step(30); // held still: no decay
        Assert.Equal(new Vector2(1, 0), kit.Value);

        kit.Host.Input.Up();
        kit.Host.Step();
        Assert.Equal(Vector2.Zero, kit.Value);
        Assert.Equal(Vector2.Zero, kit.Handle.AnchoredPosition);
    }

    [Fact]
    public void A_press_beside_the_background_does_not_move_the_stick()
    {
        using var kit = new StickKit();
        kit.Host.Input.Queue(true, Centre + new Vector2(400, 0));
        kit.Host.Input.Queue(true, Centre);
        kit.Host.Step(2);
        Assert.Equal(Vector2.Zero, kit.Value);
    }

    [Fact]
    public void A_drag_that_cannot_be_converted_leaves_value_and_handle_as_they_were()
    {
        using var kit = new StickKit();
        kit.Host.Input.Queue(true, Centre + new Vector2(75, -75));
        kit.Host.Step();
        var value = kit.Value;
        var handle = kit.Handle.AnchoredPosition;
        Assert.NotEqual(Vector2.Zero, value);

        // A background shrunk to nothing has no plane to map into.
        kit.Background.Transform.LocalScale = Vector3.Zero;
        kit.Host.Input.Queue(true, Centre + new Vector2(-150, 0));
        kit.Host.Step();
        Assert.Equal(value, kit.Value);
        Assert.Equal(handle, kit.Handle.AnchoredPosition);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
