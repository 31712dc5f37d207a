/*
 * Follows an enemy crowd from the ring it makes on its first frame to the moment it is destroyed.
 * A test builds its scene in the Load callback, configuring the layers first, and then steps so
 * that the crowd creates its soldiers; contact follows from moving a probe or from soldiers
 * walking in. Deaths are counted through the static EnemyHerd.instance, so the crowd that took the
 * slot last is the one whose count falls, even for a soldier of another crowd.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;
using static HerdRun.Tests.Game.Enemies.CombatKit;

namespace HerdRun.Tests.Game.Enemies;

[Collection("Scenes")]
public class EnemyCrowdTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Soldiers_stand_on_a_ring_from_plus_x_toward_plus_z_facing_the_crowd_and_lifted_along_their_own_up(int total)
    {
        var centre = new Vector3(5, 0, 20);
        var player = new Vector3(5, 3, -10); // above the ring, so the lift is tilted with the soldier
        EnemyHerd? crowd = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            var target = e.CreateObject("Player");
            target.Tag = "Player";
            target.Transform.Position = player;
            crowd = EnemyCrowd(e, centre, total, scaleY: 2f);
        });
        host.Step();

        Assert.Equal(total, crowd!.herd.Count);
        Assert.Equal("" + total, crowd.totalEnemies!.text);
        Assert.True(crowd.Sphere!.ActiveSelf && crowd.Sphere.Require<Animator>().enabled);
        for (int i = 0; i < total; i++)
        {
            // One full turn shared equally, starting at +x: with four soldiers the angles are 0,
            // 90, 180 and 270 degrees, at radius 4.
            float angle = 6.2831855f / total * i;
            var ringPoint = centre + new Vector3(MathF.Cos(angle) * 4, 0, MathF.Sin(angle) * 4);
            var soldier = crowd.herd[i].Transform;
            Assert.Same(crowd.Object, soldier.Object.Parent);
            AssertNear(Vector3.Normalize(player - ringPoint), soldier.Forward);
            // The lift is half the soldier's y scale, here 0.5 · 2 = 1, along its tilted up axis.
            // A lift straight up in world space would miss this point.
            AssertNear(ringPoint + soldier.Up * (0.5f * 2f), soldier.Position);
        }
        if (total == 4)
        {
            // Checks the order without the sine and cosine used above: once the lift of one unit
            // is taken off, the four soldiers must stand at +x, +z, -x and -z.
            Vector3[] compass = [new(4, 0, 0), new(0, 0, 4), new(-4, 0, 0), new(0, 0, -4)];
            for (int i = 0; i < 4; i++)
                AssertNear(centre + compass[i], crowd.herd[i].Transform.Position - crowd.herd[i].Transform.Up);
        }
    }

    [Fact]
    public void An_enemy_crowd_readies_its_bursts_as_it_starts_four_a_soldier_and_one_for_each_member_it_can_take()
    {
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            var crowd = Crowd(e, new Vector3(0, 0, -30));
            crowd.prefab = [MemberTemplates.Member(MemberTemplates.Blood())];
            EnemyCrowd(e, new Vector3(0, EnemyCrowdTemplates.EnemyCrowdGroundY, 30), 6);
        });
        host.Step();
        // The two crowds stand 60 apart and nothing has touched yet, so this total is what the
        // start alone made ready. The last 6 stands for one member's burst for each of the six
        // soldiers, as they trade one for one.
        Assert.Equal(6 * EnemyHerd.BurstsPerSoldier + 6, host.Engine.RecycledReady);
    }

    [Fact]
    public void A_crowd_and_an_enemy_crowd_trade_one_member_for_one_soldier_on_both_labels()
    {
        // Five soldiers walk in on the rays of their ring; three members wait on three of those rays.
        var centre = new Vector3(0, 0, 10);
        PlayerHerd? crowd = null;
        EnemyHerd? enemies = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            // Members stand at radius 2 on the rays at 0, 72 and 144 degrees, inside the soldiers'
            // ring of radius 4. Soldiers 0 to 2 each meet one member on the way to the centre, and
            // soldiers 3 and 4 meet nobody.
            var onRays = Enumerable.Range(0, 3)
                .Select(i => centre + new Vector3(MathF.Cos(6.2831855f / 5 * i) * 2, 0, MathF.Sin(6.2831855f / 5 * i) * 2))
                .ToArray();
            crowd = Crowd(e, centre, onRays);
            enemies = EnemyCrowd(e, centre with { Y = EnemyCrowdTemplates.EnemyCrowdGroundY }, 5, soldierSpeed: 3f);
        });
        host.Step();
        Assert.Equal("4", crowd!.numberofPlayer!.text); // the first member, at the world origin, plus three
        Assert.Equal("5", enemies!.totalEnemies!.text);

        // Two seconds at speed 3 cover 6 units, more than the 4 to the centre, so the meetings are
        // over by then. The two soldiers left end 10 units from the first member, which waits at
        // the origin.
        host.StepSeconds(2f);

        Assert.Equal("1", crowd.numberofPlayer.text);
        Assert.Equal("2", enemies.totalEnemies.text);
        Assert.Single(crowd.herd);
        Assert.Equal(2, enemies.herd.Count);
    }

    [Theory]
    [InlineData(3, false)] // the crowd survives and counts its list again
    [InlineData(2, true)]  // the second death takes the count to 0: the crowd goes, with the untouched soldier
    public void A_soldier_touched_twice_falls_twice_but_leaves_the_list_once(int total, bool crowdGone)
    {
        EnemyHerd? crowd = null;
        SceneObject? member = null, bullet = null;
        AudioSource? sound = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            sound = Sound(e);
            crowd = EnemyCrowd(e, new Vector3(0, 0, 30), total);
            member = Probe(e, "MainPlayer", GameLayers.Members, new Vector3(0, -50, -500));
            bullet = Probe(e, "Bullet", GameLayers.PlayerShots, new Vector3(0, -50, -500));
        });
        host.Step();
        var soldier = crowd!.herd[0];
        var anim = soldier.Require<Animator>();
        var untouched = crowd.herd[1];
        var at = soldier.Transform.Position + BodyCentre;

        // Both arrive in the same physics step.
        member!.Transform.Position = at;
        bullet!.Transform.Position = at;
        host.Step(2);

        Assert.Equal(2, Bloods(soldier));
        Assert.Equal(2, sound!.PlayCount);
        Assert.Equal("death", anim.State);
        Assert.DoesNotContain(soldier, crowd.herd);
        Assert.Equal(crowdGone, crowd.Object.IsDestroyed);
        Assert.Equal(crowdGone, untouched.IsDestroyed);
        Assert.Equal(crowdGone, crowd.Sphere!.IsDestroyed);
        // With three soldiers the two touches take the count from 3 to 1, but only one soldier
        // left the list, so counting the list again gives 2. With two soldiers the count reaches 0
        // first and there is nothing left to recount.
        if (!crowdGone)
        {
            Assert.Equal(total - 1, crowd.TotalEnemy);
            Assert.Equal("" + (total - 1), crowd.totalEnemies!.text);
        }
    }

    [Fact]
    public void A_later_crowd_takes_the_slot_and_a_death_in_the_first_crowd_can_empty_it()
    {
        EnemyHerd? first = null;
        SceneObject? bullet = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            first = EnemyCrowd(e, new Vector3(0, 0, 30), 2);
            bullet = Probe(e, "Bullet", GameLayers.PlayerShots, new Vector3(0, -50, -500));
        });
        host.Step(3);
        // Created only after the first crowd has been running, so that it is the later one to take
        // the static slot.
        var second = EnemyCrowd(host.Engine, new Vector3(0, 0, 80), 1);
        host.Step();
        Assert.Same(second, EnemyHerd.instance);

        TouchAt(host, bullet!, first!.herd[0].Transform.Position + BodyCentre);

        // Counted against the second crowd: its count went 1 → 0 and it went at once, untouched soldier and all.
        Assert.True(second.Object.IsDestroyed);
        Assert.True(second.Sphere!.IsDestroyed);
        Assert.False(first.Object.IsDestroyed);
        // The fallen soldier is still in this list, because its death was booked on the crowd in
        // the slot. That is why the label here also stays at 2.
        Assert.Equal(2, first.herd.Count);
        Assert.Equal("2", first.totalEnemies!.text);
    }

    [Fact]
    public void The_player_crowd_entering_cues_the_last_soldier()
    {
        EnemyHerd? crowd = null;
        SceneObject? player = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            crowd = EnemyCrowd(e, new Vector3(0, 0, 30), 3);
            player = e.CreateObject("Player");
            player.Tag = "Player";
            // Starts 130 units from the crowd, so the entry happens only when the test moves it.
            player.Transform.Position = new Vector3(0, 0, -100);
            player.AddComponent<SphereVolume>().Layer = GameLayers.Crowd;
        });
        host.Step();
        // Puts the soldiers into one known state, so that a "walk" seen later can come only from
        // the cue.
        foreach (var s in crowd!.herd) s.Require<Animator>().SetTrigger("idle");

        player!.Transform.Position = new Vector3(0, 0, 30);
        host.Step(2);

        Assert.Equal(["idle", "idle", "walk"], crowd.herd.Select(s => s.Require<Animator>().State));
    }

    [Fact]
    public void An_empty_crowd_met_on_its_first_frame_cues_nobody_and_goes()
    {
        EnemyHerd? empty = null;
        // With a frame as long as a physics step, the very first frame already includes the
        // contact, before the empty crowd has had a chance to go.
        using var host = Host(frameTime: GameTime.PhysicsStep).Load("T", e =>
        {
            GameLayers.Configure(e);
            empty = EnemyCrowd(e, new Vector3(0, 0, 30), 0);
            var player = e.CreateObject("Player");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(0, 0, 30);
            player.AddComponent<SphereVolume>().Layer = GameLayers.Crowd;
        });
        host.Step();
        Assert.True(empty!.Object.IsDestroyed);
        Assert.True(empty.Sphere!.IsDestroyed);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
