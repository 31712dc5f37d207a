/*
 * Drives the home scene's playground from raw input to the movement of its hero, cart and paper
 * plane. Open loads the real scene and steps it once, the small lookups find objects by name or
 * component, and input then arrives as finger positions or held keys. The tests cover steering
 * with a finger, the keys giving way to a finger, and the limits on position and paint during a
 * long hold.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Game.Scenes;
using HerdRun.Platform;

namespace HerdRun.Tests.Game.Controls;

[Collection("Scenes")]
public class PlaygroundTests
{
    /// <summary>
    /// Steps one frame after loading, so the lookups find a running scene. The caller owns the host
    /// and disposes it.
    /// </summary>
    private static HeadlessHost Open(string scene)
    {
        var host = new HeadlessHost(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly], RegisterScenes = GameApp.RegisterScenes });
        host.Load(scene).Step();
        return host;
    }

    private static SceneObject Named(Engine e, string name) => e.Objects.First(o => o.Name == name);
    private static Joystickbg Stick(Engine e) => e.Objects.Select(o => o.GetComponent<Joystickbg>()).First(j => j is not null)!;
    private static int PaintBlocks(Engine e) => e.Objects.Count(o => o.Name == "PaintBlock");

    /// <summary>
    /// The centre in screen pixels, the unit that finger input uses, taken from where the
    /// background is actually laid out.
    /// </summary>
    private static Vector2 StickCentre(Engine e)
    {
        var (min, size) = Stick(e).joystickBackground!.ScreenRect();
        return min + size / 2;
    }

    [Fact]
    public void Dragging_the_stick_turns_the_hero_toward_it_and_runs_it_there_and_letting_go_stops_it()
    {
        using var host = Open(SceneNames.Home);
        var hero = Named(host.Engine, "Hero").Transform;
        var cart = Named(host.Engine, "Cart").Transform;
        var start = hero.Position;
        var cartStart = cart.Position;
        Assert.True(hero.Forward.Z < -0.99f); // facing the camera

        // Up and to the right, as a finger drags it, then held there for a second.
        var centre = StickCentre(host.Engine);
        host.Input.Queue(true, centre);
        // Screen Y points down, so (9, -9) is a step to the upper right, ending 90 pixels out on
        // both axes. The press and these ten moves fill the eleven frames stepped below.
        for (int i = 1; i <= 10; i++) host.Input.Queue(true, centre + new Vector2(9, -9) * i);
        host.Step(11);
        // The finger remains down after the queue runs out, which is what holds the stick over for
        // the next second.
        Assert.True(host.Input.FingerDown);
        host.StepSeconds(1);

        var heading = Vector3.Normalize(new Vector3(1, 0, 1));
        Assert.True(Vector3.Dot(hero.Forward, heading) > 0.999f, $"facing {hero.Forward}");
        var moved = hero.Position - start;
        // The hero starts facing the camera and has to turn about 135° on the way, so the distance
        // and direction checks allow for a curved path.
        Assert.True(moved.Length() > Playground.HeroSpeed * 0.8f, $"moved {moved}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), heading) > 0.8f, $"moved {moved}");
        Assert.Equal("run", Named(host.Engine, "Hero").GetComponent<Animator>()!.State);
        // The cart faces the camera, so it mirrors the stick, painting as it goes.
        var slid = cart.Position - cartStart;
        Assert.True(Vector3.Dot(Vector3.Normalize(slid), -heading) > 0.99f, $"slid {slid}");
        Assert.True(PaintBlocks(host.Engine) >= 5);

        host.Input.Up();
        host.Step();
        // Taken one frame after the release, so that the frame that handles the release is not
        // counted as drift.
        var stopped = hero.Position;
        host.StepSeconds(0.5f);
        Assert.Equal(stopped, hero.Position);
        Assert.Equal("idle", Named(host.Engine, "Hero").GetComponent<Animator>()!.State);
    }

    [Fact]
    public void Keys_deflect_the_stick_while_no_finger_holds_it_and_letting_go_rests_it()
    {
        using var host = Open(SceneNames.Home);
        var stick = Stick(host.Engine);
        // One arrow key and one letter key are held, so both sets must work together. Up and left
        // give (-1, 1), which is scaled to length 1.
        host.Input.HoldKey("Up");
        host.Input.HoldKey("A");
        host.Step();
        Assert.Equal(new Vector2(-0.70710677f, 0.70710677f), new Vector2(stick.Horizontal(), stick.Vertical()));

        // A finger on the stick wins over the keys while it is down.
        var centre = StickCentre(host.Engine);
        host.Input.Down(centre + new Vector2(100, 0));
        host.Step();
        // The finger points straight right, so a vertical value of exactly 0 shows that the held
        // Up key is not mixed in.
        Assert.True(stick.Horizontal() > 0 && stick.Vertical() == 0);
        host.Input.Up();
        // The keys are still held, so they must take the stick back within two frames of the
        // release, without a new key press.
        host.Step(2);
        Assert.Equal(new Vector2(-0.70710677f, 0.70710677f), new Vector2(stick.Horizontal(), stick.Vertical()));

        host.Input.ReleaseKey("Up");
        host.Input.ReleaseKey("A");
        host.Step();
        Assert.Equal(Vector2.Zero, new Vector2(stick.Horizontal(), stick.Vertical()));
        Assert.Equal(Vector2.Zero, stick.joystickHandle!.AnchoredPosition);
    }

    [Fact]
    public void Held_far_right_for_long_the_drivers_stay_on_the_playground_and_the_paint_does_not_pile_up()
    {
        using var host = Open(SceneNames.Home);
        var area = Playground.HomeArea;
        host.Input.HoldKey("Right");
        // The highest number of blocks seen at once; a count taken at the end would miss the peak,
        // since the cart has stopped by then.
        int most = 0;
        // Twelve seconds at 60 frames a second, long enough to reach the edge. Positions are
        // checked on every frame, so a brief step outside fails too.
        for (int i = 0; i < 60 * 12; i++)
        {
            host.Step();
            most = Math.Max(most, PaintBlocks(host.Engine));
            foreach (var name in new[] { "Hero", "Cart", "PaperPlane" })
            {
                var p = Named(host.Engine, name).Transform.Position;
                Assert.InRange(p.X, area.MinX, area.MaxX);
                Assert.InRange(p.Z, area.MinZ, area.MaxZ);
            }
        }
        // Exact equality holds because the drivers are stopped at the boundary itself, not
        // somewhere near it.
        Assert.Equal(area.MaxX, Named(host.Engine, "Hero").Transform.Position.X);
        Assert.Equal(area.MinX, Named(host.Engine, "Cart").Transform.Position.X); // it faces the camera: its right is our left
        // Blocks live a few seconds each: at most that many seconds' worth of the cart's drive, then none once it stands.
        Assert.InRange(most, 5, (int)(Playground.CartSpeed * PlaygroundTemplates.PaintBlockLife / PlaygroundTemplates.PaintBlockWidth) + 2);
        // Right is still held, yet the cart is stopped at the edge and lays no more, so the last
        // blocks expire within their life plus a small margin.
        host.StepSeconds(PlaygroundTemplates.PaintBlockLife + 0.2f);
        Assert.Equal(0, PaintBlocks(host.Engine));
    }
}
