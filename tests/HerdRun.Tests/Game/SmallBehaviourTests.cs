/*
 * Runs single behaviours in small scenes built by the Load callback, without a full level around
 * them. Probes start at Away and are brought into contact with TouchAt when a test needs the
 * touch, which keeps the moment of contact known. RunUntil takes an absolute game time, so delays
 * are checked just before and just after they are due, counted from a recorded start. Several
 * tests change the time scale or a crowd's speed between steps and look at what follows.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;
using static HerdRun.Tests.Game.Enemies.CombatKit;

namespace HerdRun.Tests.Game;

/// <summary>The small behaviours around the crowd: the scattering group, short-lived objects, friends, camera, barrier.</summary>
[Collection("Scenes")]
public sealed class SmallBehaviourTests
{
    [Fact]
    public void A_group_scatters_on_an_obstacle_which_goes_2_s_later_and_lines_up_at_its_own_height_at_a_braces_line()
    {
        var at = new Vector3(20, 2, 40); // off the middle and above the ground, so neither can hide in the ranges
        NewPlayer? group = null;
        SceneObject? obstacle = null, braces = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            var o = e.CreateObject("Group");
            o.Transform.Position = at;
            var v = o.AddComponent<SphereVolume>();
            v.Layer = GameLayers.Groups;
            group = o.AddComponent<NewPlayer>();
            group.prefab = SceneObject.CreateTemplate("Fan");
            obstacle = Probe(e, "Obs", GameLayers.Obstacles, Away);
            braces = Probe(e, "Braces", GameLayers.Items, Away);
        });
        host.Step();
        // Nothing may scatter before the touch; otherwise the ten copies counted below could come
        // from start-up.
        Assert.Empty(group!.herd);

        TouchAt(host, obstacle!, at);
        double touched = host.Engine.Time.GameSeconds;
        Assert.Equal(10, group.herd.Count);
        Assert.All(group.herd, c =>
        {
            // X is spread around the road's middle, not around the group at x 20, while z is
            // spread around the group's own 40. Y is the ground, not the group's 2.
            var p = c.Transform.Position;
            Assert.InRange(p.X, -6f, 6f);
            Assert.Equal(0f, p.Y, 5);
            Assert.InRange(p.Z, at.Z - 6f, at.Z + 6f);
            Assert.Same(group.Object, c.Parent);
        });
        // Spread to both sides of the middle and of the group's own z.
        Assert.Contains(group.herd, c => c.Transform.Position.X < 0);
        Assert.Contains(group.herd, c => c.Transform.Position.X > 0);
        Assert.Contains(group.herd, c => c.Transform.Position.Z < at.Z);
        Assert.Contains(group.herd, c => c.Transform.Position.Z > at.Z);
        RunUntil(host, touched + 1.9);
        Assert.False(obstacle!.IsDestroyed);
        RunUntil(host, touched + 2.05);
        Assert.True(obstacle.IsDestroyed);

        TouchAt(host, braces!, at);
        // 4 columns of 3, spacing 2, centred on the group, filled column by column.
        for (int k = 0; k < 10; k++)
        {
            // Integer division picks the column and the remainder the place in it: k = 7 is column
            // 2, row 1, at x 21, z 40. The tenth copy stands alone in the last column, at x 23, z
            // 38.
            var want = new Vector3(at.X - 3 + 2 * (k / 3), at.Y, at.Z - 2 + 2 * (k % 3));
            Assert.True(Vector3.Distance(want, group.herd[k].Transform.Position) < 1e-4f, $"copy {k} at {group.herd[k].Transform.Position}");
        }
        // Unlike the obstacle, the braces are still there right after their touch.
        Assert.False(braces!.IsDestroyed);
    }

    /// <summary>
    /// The Player row uses the enemies' layer with another tag, which shows that the tag decides:
    /// the touch happens but does not end the object.
    /// </summary>
    [Theory]
    [InlineData("Enemy_Health", GameLayers.Enemies, true)]
    [InlineData("Enemy", GameLayers.Enemies, true)]
    [InlineData("Obs", GameLayers.Obstacles, true)]
    [InlineData("Player", GameLayers.Enemies, false)]
    public void A_short_lived_object_ends_after_its_life_or_at_once_on_an_enemy_or_an_obstacle(string tag, int layer, bool endsAtOnce)
    {
        var shot = SceneObject.CreateTemplate("Shot");
        shot.AddComponent<SphereVolume>().Layer = GameLayers.PlayerShots;
        shot.AddComponent<Life_Script>().life = 1f;
        SceneObject? thing = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            thing = Probe(e, tag, layer, Away);
        });
        // The scene is already half a second old when the copy is made, so a life counted from the
        // scene's start would end too early and fail the check at 0.95.
        host.StepSeconds(0.5f);
        var copy = host.Engine.Copy(shot, new Vector3(0, 0, 10), Quaternion.Identity);
        double made = host.Engine.Time.GameSeconds;

        // Without a touch the copy must survive these steps, so an end right after TouchAt is due
        // to the probe.
        host.Step(3);
        Assert.False(copy.IsDestroyed);
        TouchAt(host, thing!, new Vector3(0, 0, 10));
        Assert.Equal(endsAtOnce, copy.IsDestroyed);

        RunUntil(host, made + 0.95);
        Assert.Equal(endsAtOnce, copy.IsDestroyed);
        RunUntil(host, made + 1.02);
        Assert.True(copy.IsDestroyed);
    }

    /// <summary>
    /// ForFiringFriend.ins is one static slot that each friend takes over as it starts, so the last
    /// one started holds it. The walk and idle states and the gun are applied to that one,
    /// whichever friend reacts to the crowd.
    /// </summary>
    [Fact]
    public void Firing_friends_all_drive_the_one_that_started_last_whose_gun_stays_on_once_the_crowd_stood()
    {
        PlayerHerd? crowd = null;
        ForFiringFriend? first = null, last = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            crowd = Crowd(e, Vector3.Zero);
            first = e.Copy(MemberTemplates.FiringFriend(), new Vector3(-3, 0, 5), Quaternion.Identity).Require<ForFiringFriend>();
            last = e.Copy(MemberTemplates.FiringFriend(), new Vector3(3, 0, 5), Quaternion.Identity).Require<ForFiringFriend>();
        });
        host.Step();
        Assert.Same(last, ForFiringFriend.ins);
        var firstGun = first!.Firing!.Require<EnemyBullet>();
        var lastGun = last!.Firing!.Require<EnemyBullet>();
        // The crowd waits for play at speed 0: the last friend idles and its gun goes on.
        Assert.False(firstGun.enabled);
        Assert.True(lastGun.enabled);

        // Once the crowd moves, only the last friend walks. Its gun is not switched off again by
        // this, nor by the stop that follows.
        crowd!.movSpeed = 15;
        host.Step();
        Assert.Equal("walk", last.Frf!.State);
        Assert.Equal("idle", first.Frf!.State);
        Assert.True(lastGun.enabled); // on for good

        crowd.movSpeed = 0;
        host.Step();
        Assert.Equal("idle", last.Frf.State);

        // Its gun fires 2 s after it went on, from the muzzle along +z; the first friend's never does.
        int Shots() => CountNamed(host.Engine, "PlayerShot");
        // These are times since the scene began; the gun went on in the first step, so its 2 s are
        // due between the two checks.
        RunUntil(host, 1.9);
        Assert.Equal(0, Shots());
        RunUntil(host, 2.2);
        Assert.Equal(1, Shots());
        var shot = host.Engine.Objects.First(o => o.Name == "PlayerShot");
        // The friends stand at x -3 and 3, so an x above 2 shows which gun fired.
        Assert.True(shot.Transform.Position.X > 2f);
        Assert.True(shot.Require<PhysicsBody>().Velocity.Z > 0);
    }

    /// <summary>
    /// Buttons only switch a friend on: the friends shown earlier stay shown, so the expected array
    /// fills up press by press.
    /// </summary>
    [Fact]
    public void Each_friend_button_shows_its_own_friend()
    {
        FriendsSeletion? buttons = null;
        using var host = Host().Load("T", e =>
        {
            buttons = e.CreateObject("Buttons").AddComponent<FriendsSeletion>();
            buttons.Friends = Enumerable.Range(0, 3).Select(i =>
            {
                var friend = e.CreateObject("Friend" + i);
                friend.SetActive(false);
                return friend;
            }).ToArray();
        });
        bool[] Shown() => buttons!.Friends.Select(f => f.ActiveSelf).ToArray();

        buttons!.isSecond();
        Assert.Equal([false, true, false], Shown());
        buttons.isThird();
        Assert.Equal([false, true, true], Shown());
        buttons.isFirst();
        Assert.Equal([true, true, true], Shown());

        // A scene that gave fewer friends than buttons: the button without one does nothing.
        buttons.Friends = buttons.Friends.Take(2).ToArray();
        // Index 2 is out of range for the two friends left, and the press must return without
        // throwing.
        buttons.isThird();
    }

    [Fact]
    public void The_camera_starts_behind_the_crowd_and_eases_after_it_on_real_time()
    {
        SceneObject? crowd = null;
        CameraFollow? camera = null;
        using var host = Host().Load("T", e =>
        {
            crowd = e.CreateObject("Crowd");
            crowd.Transform.Position = new Vector3(2, 0, 10);
            camera = e.CreateObject("Camera").AddComponent<CameraFollow>();
            camera.target = crowd;
        });
        host.Step();
        // The camera sits 11 above and 14 behind the crowd, so a crowd at (2, 0, 10) puts it at
        // (2, 11, -4) on the first step, with no easing in.
        var p = camera!.Transform.Position;
        // Right behind the crowd: it follows the crowd's whole sideways place.
        Assert.True(Vector3.Distance(new Vector3(2, 11, -4), p) < 1e-4f, $"camera at {p}");
        // It looks down the track, lookAhead beyond the crowd.
        var ahead = Vector3.Normalize(new Vector3(2, 0, 20) - p);
        Assert.True(Vector3.Dot(ahead, camera.Transform.Forward) > 0.9999f);

        crowd!.Transform.Position = new Vector3(-5, 0, 40);
        host.Step();
        p = camera.Transform.Position;
        // The new goal is x -5, z 26. After one step the camera must have left its old place
        // without having arrived, so both ranges stop short of either end.
        Assert.InRange(p.Z, -3.9f, 25f);
        Assert.InRange(p.X, -4.9f, 1.9f);

        // Easing on scaled time would freeze here; the camera must still reach (-5, 11, 26), which
        // is 14 behind the crowd at z 40.
        host.Engine.Time.TimeScale = 0; // a drag while paused still carries the camera along
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(new Vector3(-5, 11, 26), camera.Transform.Position) < 0.05f, $"camera at {camera.Transform.Position}");
    }

    /// <summary>
    /// The barrier reads its animator's enabled flag as the signal to sink, so it must hold still
    /// for the whole first second while that is off.
    /// </summary>
    [Fact]
    public void The_barrier_sinks_its_depth_once_its_animation_is_on_and_not_while_paused()
    {
        BarrierOpening? barrier = null;
        using var host = Host().Load("T", e =>
        {
            var o = e.CreateObject("Barrier");
            o.Transform.Position = new Vector3(0, 0, 65);
            barrier = o.AddComponent<BarrierOpening>();
            barrier.gate = o.AddComponent<Animator>();
            barrier.gate.enabled = false;
        });
        float Y() => barrier!.Transform.Position.Y;
        host.StepSeconds(1f);
        Assert.Equal(0f, Y());

        barrier!.gate!.enabled = true;
        host.StepSeconds(0.25f);
        // About 1 unit in 0.25 s is 4 units a second, compared to one decimal because the time
        // comes in whole frames.
        Assert.Equal(-1f, Y(), 1);
        host.Engine.Time.TimeScale = 0;
        host.StepSeconds(1f);
        Assert.Equal(-1f, Y(), 1);
        host.Engine.Time.TimeScale = 1;
        host.StepSeconds(2f);
        // At that speed the remaining 1.5 units take under 0.4 s, so after 2 s the exact -2.5
        // shows that it stops at its depth instead of sinking on.
        Assert.Equal(-2.5f, Y(), 5);
        Assert.Equal(65f, barrier.Transform.Position.Z);
    }
}
