/*
 * Checks how members enter the crowd's roster, how they are kept there and which clip they are
 * given. The tests change the roster, a level or something within reach, then mostly step the
 * host, because the crowd updates its label and animators in its own frames; only a ring made by a
 * direct call is checked at once. The herd list is the reference throughout: the label, AnimChild
 * and the members' controllers are compared with it.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

[Collection("Scenes")]
public sealed class CrowdSetupTests
{
    /// <summary>
    /// Differs from the 0.6 that level 6 sets, so a level that writes the radius can be told from
    /// one that leaves it alone.
    /// </summary>
    private const float SceneTrigger = 3f;

    // level, friends that join (indices into frd), crowd trigger radius after (3 = the scene's own, untouched), ring added
    [Theory]
    [InlineData(6, "0", 0.6f, 0)]
    [InlineData(7, "0", SceneTrigger, 2)]
    [InlineData(9, "", SceneTrigger, 0)]
    [InlineData(11, "", SceneTrigger, 5)]
    [InlineData(12, "2", SceneTrigger, 2)]
    [InlineData(13, "3", SceneTrigger, 2)]
    public void A_levels_row_lets_its_friends_join_sets_the_trigger_and_adds_its_ring(int level, string friends, float trigger, int ring)
    {
        // The radius has to be in place before the start: set any later, it would overwrite the
        // value that the level's row had just written.
        using var f = new GameFixture(level, beforeStart: e =>
            e.Objects.First(o => o.Name == "Crowd").Require<SphereVolume>().Radius = SceneTrigger);
        // An empty string must yield no friends at all; without RemoveEmptyEntries it would yield
        // one empty piece, on which int.Parse throws.
        var joined = friends.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(i => f.Crowd.frd[int.Parse(i)]).ToArray();
        var herd = f.Crowd.herd;

        // The 1 is the crowd's first member. Level 12 gives 1 + 1 + 2 = 4: the first member,
        // frd[2] at index 1, and the ring at indices 2 and 3.
        Assert.Equal(1 + joined.Length + ring, herd.Count);
        Assert.Equal(joined, herd.Skip(1).Take(joined.Length)); // friends first, the ring after them
        Assert.Equal(herd.Count.ToString(), f.Label);
        Assert.Equal(trigger, f.TriggerRadius);
        Assert.Equal(ring > 0 ? 3f : 1f, f.Crowd.RadiusSize);
        foreach (var friend in joined)
        {
            Assert.True(friend.ActiveSelf);
            Assert.True(friend.Require<MainPlayer>().enabled);
            Assert.Equal("walk", friend.GetChild(1).Require<Animator>().State);
        }
        Assert.All(f.Crowd.frd.Except(joined), other => Assert.False(other.ActiveSelf));
        var centre = f.Crowd.Transform.Position;
        Assert.All(herd.Skip(1 + joined.Length), m =>
            Assert.Equal(3f, new Vector2(m.Transform.Position.X - centre.X, m.Transform.Position.Z - centre.Z).Length(), 3));
    }

    // Offsets from the centre, in order: from +x toward +z; a negative radius mirrors every member through the centre.
    [Theory]
    [InlineData(1, 2f, "2,0")]
    [InlineData(2, 2f, "2,0 -2,0")]
    [InlineData(4, 3f, "3,0 0,3 -3,0 0,-3")]
    [InlineData(4, -3f, "-3,0 0,-3 3,0 0,3")]
    public void A_ring_places_its_members_from_plus_x_toward_plus_z_each_lifted_by_half_its_height(int num, float radius, string offsets)
    {
        using var f = new GameFixture();
        f.ClearTrack();
        var crowd = f.Crowd;
        // A height of 2 gives a lift of 1, which tells the half-height rule from a fixed lift of
        // 0.5. With four members at radius 3, member 1 belongs at (2, 0.5, 13). The scale goes on
        // the prefab before the call, since the members are made from it.
        crowd.prefab[0].Transform.LocalScale = new Vector3(1, 2, 1);
        // Hidden first, so that finding it active at the end shows that the ring switched it on.
        crowd.Sphereofplayer!.SetActive(false);
        int before = crowd.herd.Count;
        var point = new Vector3(2, -0.5f, 10);

        crowd.CreateEnemiesAroundPoint(num, point, radius);

        var ring = crowd.herd.Skip(before).ToArray();
        var expected = offsets.Split(' ').Select(o => o.Split(',').Select(float.Parse).ToArray()).ToArray();
        Assert.Equal(num, ring.Length);
        for (int k = 0; k < num; k++)
        {
            var at = point + new Vector3(expected[k][0], 0, expected[k][1]);
            Assert.True(Vector3.Distance(at + new Vector3(0, 1, 0), ring[k].Transform.Position) < 1e-4f, $"member {k} at {ring[k].Transform.Position}");
            Assert.Same(crowd.Object, ring[k].Parent);
        }
        Assert.Same(ring[^1], crowd.newMemeber);
        // newSpwan keeps the last ring point without the lift, unlike the position of newMemeber.
        // For four members at radius 3 it is (2, -0.5, 7).
        Assert.True(Vector3.Distance(point + new Vector3(expected[^1][0], 0, expected[^1][1]), crowd.newSpwan) < 1e-4f);
        Assert.True(crowd.Sphereofplayer.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_ring_of_none_adds_nobody_and_does_not_pulse(int num)
    {
        using var f = new GameFixture();
        var crowd = f.Crowd;
        crowd.Sphereofplayer!.SetActive(false);
        // A copy is needed, because the crowd's own list compared with itself would pass whatever
        // was added.
        var herd = crowd.herd.ToList();
        var last = crowd.newMemeber;

        crowd.CreateEnemiesAroundPoint(num, crowd.Transform.Position, 3f);

        Assert.Equal(herd, crowd.herd);
        Assert.Same(last, crowd.newMemeber);
        Assert.False(crowd.Sphereofplayer.ActiveSelf);
    }

    [Fact]
    public void Times_zero_fails_the_level_while_every_member_stays()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        f.GrowTo(5);
        f.Game.isGamePlay();
        var members = f.Crowd.herd.ToList();

        GateTemplates.Gate(f.AtCrowd(), "Multiply", 0, 6f);
        f.Host.Step();

        Assert.True(f.Game.LevelFailed.ActiveSelf);
        Assert.Equal(0f, f.Crowd.movSpeed);
        // The roster is compared one frame after the failure, so a removal that took effect late
        // would show up too.
        f.Host.Step();
        Assert.Equal(members, f.Crowd.herd);
        Assert.All(members, m => Assert.False(m.IsDestroyed));
        Assert.Equal("5", f.Label); // the next frame counts the roster again
    }

    [Fact]
    public void While_the_crowd_moves_every_member_and_joined_friend_runs_and_before_play_nobody_is_touched()
    {
        using var f = new GameFixture(level: 10); // two friends join on the first frame
        f.ClearTrack();
        // Placed where the crowd stands, so contact makes it join during the next step. With the
        // first member and the level's two friends that makes four.
        var walker = MemberTemplates.Friend(f.AtCrowd(), MemberTemplates.Blood());
        f.Host.Step();
        Assert.Contains(walker, f.Crowd.herd);
        // A controller the game never assigns serves as a marker: if it is still there after five
        // frames, nothing has set a clip on that member before play.
        var own = new AnimationController("OwnPose", "own");
        f.Crowd.herd[1].Require<Animator>().controller = own;
        f.Host.Step(5);
        Assert.Same(Characters.PlayerIdle, f.Crowd.herd[0].Require<Animator>().controller);
        Assert.Same(own, f.Crowd.herd[1].Require<Animator>().controller);
        Assert.Same(Characters.FriendRun, walker.Require<Animator>().controller);

        f.Game.isGamePlay();
        f.Host.Step();
        Assert.Equal(4, f.Crowd.herd.Count);
        Assert.All(f.Crowd.herd, m => Assert.Same(Characters.PlayerRun, m.Require<Animator>().controller));
        Assert.Equal(4, f.Crowd.AnimChild);
    }

    [Fact]
    public void A_running_crowd_sets_the_running_clip_again_on_members_that_got_a_new_animator_or_moved_in_the_roster()
    {
        using var f = new GameFixture(level: 10);
        f.ClearTrack();
        f.Host.Step();
        f.Game.isGamePlay();
        f.Host.Step();
        var herd = f.Crowd.herd;
        var own = new AnimationController("OwnPose", "own");
        Assert.True(herd.Count >= 3);

        // The member's animator is replaced by a new one.
        f.Host.Engine.Destroy(herd[1].Require<Animator>());
        // This frame runs while herd[1] has no animator, so the crowd's pass has to get over the
        // gap before it can pick up the replacement.
        f.Host.Step();
        var fresh = herd[1].AddComponent<Animator>();
        fresh.controller = own;
        f.Host.Step();
        Assert.Same(Characters.PlayerRun, fresh.controller);

        // Every member moves up one place in the roster.
        foreach (var m in herd) m.Require<Animator>().controller = own;
        int count = herd.Count;
        // Three members become two, and each one left now sits at an index that belonged to
        // another. A pass that remembered only which places were done would leave the marker on
        // them.
        herd.RemoveAt(0);
        f.Host.Step();
        Assert.Equal(count - 1, f.Crowd.AnimChild);
        Assert.All(herd, m => Assert.Same(Characters.PlayerRun, m.Require<Animator>().controller));

        // Members leave from the middle, one joins at the end, and the roster is turned around.
        f.GrowTo(herd.Count + 6);
        foreach (var m in herd) m.Require<Animator>().controller = own;
        // The roster was grown from two to eight, so indices 2 to 4 exist. The first two members
        // keep their places while the last three move down, which mixes moved and unmoved entries
        // in one pass.
        herd.RemoveRange(2, 3);
        f.Host.Step();
        Assert.All(herd, m => Assert.Same(Characters.PlayerRun, m.Require<Animator>().controller));
        foreach (var m in herd) m.Require<Animator>().controller = own;
        // Reversing keeps the count and the set of members, so a check that looks only at the
        // roster's length would miss it.
        herd.Reverse();
        f.Host.Step();
        Assert.All(herd, m => Assert.Same(Characters.PlayerRun, m.Require<Animator>().controller));
    }

    [Fact]
    public void A_friend_that_joined_meets_enemies_as_closely_as_a_member_does()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        var friend = MemberTemplates.Friend(f.AtCrowd(), MemberTemplates.Blood());
        f.Host.Step();
        Assert.Contains(friend, f.Crowd.herd);

        // Within a waiting friend's wide reach but beyond a member's.
        var enemy = f.StandIn("Enemy", GameLayers.Enemies, GameFixture.BodyOf(friend) + new Vector3(0.8f, 0, 0));
        f.Host.Step(2);
        Assert.Contains(friend, f.Crowd.herd);

        // Contact at the body itself must still take the friend out, which shows that joining
        // narrowed its reach and did not switch it off.
        enemy.Transform.Position = GameFixture.BodyOf(friend);
        f.Host.Step(2);
        Assert.DoesNotContain(friend, f.Crowd.herd);
    }
}
