/*
 * Runs small enemy scenes frame by frame and compares lists, counts and labels with what is really
 * standing. Scenes are built in the Load callback, which hands objects out through captured
 * variables; a step then lets the spawners fill their lists before a probe from CombatKit is moved
 * onto a soldier. EnemyHerd and DifferentEnemy fill theirs on that first step, while the wave,
 * EnemyInstantiate, has to be enabled first. A count and its list can differ for a while, and
 * several tests pin down exactly when.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;
using static HerdRun.Tests.Game.Enemies.CombatKit;

namespace HerdRun.Tests.Game.Enemies;

/// <summary>The enemies' bookkeeping: rings, walking, counts, clearing, launchers and the little cues around them.</summary>
[Collection("Scenes")]
public class EnemyRulesTests
{
    /// <summary>
    /// Turns EnemyBullet off on the prefab before the spawner's first frame, so that the gunmen
    /// made from it start with it off and it cannot disturb the counts. Call this while the scene
    /// is being built; once the gunmen exist, a change to the prefab comes too late for them.
    /// </summary>
    private static DifferentEnemy Gunmen(Engine e, int total)
    {
        var spawner = e.Copy(GunmanTemplates.GunmanSpawner(total, gunmanSpeed: 0), new Vector3(0, 0, 40), Quaternion.Identity).Require<DifferentEnemy>();
        spawner.cubePrefab!.Require<EnemyBullet>().enabled = false;
        return spawner;
    }

    /// <summary>
    /// Has a tag and a position but no volume, so soldiers can walk right onto it without any
    /// contact being counted.
    /// </summary>
    private static SceneObject Player(Engine e, Vector3 at)
    {
        var player = e.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = at;
        return player;
    }

    [Fact]
    public void A_second_ring_adds_the_count_again_on_the_same_circle_around_where_the_crowd_now_stands()
    {
        EnemyHerd? crowd = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            crowd = EnemyCrowd(e, new Vector3(0, -0.5f, 30), 6);
        });
        host.Step();
        // A copy, because the second ring extends the live list that this is compared with below.
        var firstRing = crowd!.herd.ToArray();
        var centre = new Vector3(2, -0.5f, 34);
        crowd.Transform.Position = centre;
        var pulse = crowd.Sphere!.Require<Animator>();
        // Switched off by hand, so that finding it on afterwards proves that the second ring
        // restarted it.
        pulse.enabled = false;

        crowd.isEnemyInstan();

        Assert.Equal(12, crowd.herd.Count);
        Assert.Equal(firstRing, crowd.herd.Take(6));
        for (int k = 0; k < 6; k++)
        {
            float angle = 6.2831855f / 6 * k;
            // No player is in the scene to tilt the soldiers, so the half-height lift goes
            // straight up: from -0.5 to 0. Soldier 0 of the new ring belongs at (6, 0, 34).
            var want = centre + new Vector3(MathF.Cos(angle) * 4, 0.5f, MathF.Sin(angle) * 4);
            Assert.True(Vector3.Distance(want, crowd.herd[6 + k].Transform.Position) < 1e-4f, $"soldier {k} at {crowd.herd[6 + k].Transform.Position}");
        }
        Assert.True(pulse.enabled);
        // The soldiers are there as soon as the call returns, but the label is written in the
        // crowd's own frame and needs this step.
        host.Step();
        Assert.Equal("12", crowd.totalEnemies!.text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void An_enemy_crowd_walks_at_the_player_and_once_there_stays_exactly_on_it(float speed)
    {
        var start = new Vector3(1, -0.5f, 12);
        var target = new Vector3(1, 0, 10);
        EnemyHerd? crowd = null;
        SceneObject? player = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            player = Player(e, target);
            crowd = EnemyCrowd(e, start, 1, speed);
        });
        host.StepSeconds(0.2f);
        // 5 units a second for 0.2 s is 1 unit, compared to one decimal. The whole way is about
        // 2.06 units, so the crowd is still walking here.
        if (speed > 0) Assert.Equal(1f, Vector3.Distance(start, crowd!.Transform.Position), 1);
        host.StepSeconds(1f);
        // The position is compared exactly on five successive frames, so a walk that overshoots
        // and turns back would fail even if it stayed close to the target.
        for (int i = 0; i < 5; i++, host.Step())
            Assert.Equal(speed > 0 ? target : start, crowd!.Transform.Position);
    }

    /// <summary>
    /// Speeds must be whole numbers, since the wave's template takes an int and the cast would cut
    /// 2.5 down to 2.
    /// </summary>
    public static TheoryData<string, float> Walkers => new()
    {
        { "crowd soldier", 0f }, { "crowd soldier", 3f },
        { "gunman", 0f }, { "gunman", 3f },
        { "wave soldier", 0f }, { "wave soldier", 3f },
    };

    [Theory]
    [MemberData(nameof(Walkers))]
    public void A_soldier_walks_straight_at_the_player_height_included_and_stays_on_it(string kind, float speed)
    {
        var start = new Vector3(4, 0, 14);
        var target = new Vector3(1, 1, 10); // 5.1 away
        var template = kind switch
        {
            "crowd soldier" => EnemyCrowdTemplates.EnemySoldier(speed),
            "gunman" => GunmanTemplates.Gunman(speed),
            _ => WaveTemplates.WaveSoldier(health: 3, speed: (int)speed),
        };
        SceneObject? soldier = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            Player(e, target);
            soldier = e.Copy(template, start, Quaternion.Identity);
        });
        host.StepSeconds(1f);
        var p = soldier!.Transform.Position;
        if (speed > 0)
        {
            // The way is the square root of 9 + 1 + 16, about 5.1, and one second at speed 3
            // leaves 2.1 of it.
            Assert.Equal(5.1f - 3f, Vector3.Distance(p, target), 1); // along the straight line
            // Compares the direction walked with the direction to the target, y included, so a
            // soldier that moved only along the ground would fail.
            Assert.True(Vector3.Distance(Vector3.Normalize(target - start), Vector3.Normalize(p - start)) < 1e-3f);
        }
        else Assert.Equal(start, p);
        // Two more seconds allow 6 units for the 2.1 that are left, so the soldier has arrived
        // before the exact comparison begins.
        host.StepSeconds(2f);
        for (int i = 0; i < 5; i++, host.Step())
            Assert.Equal(speed > 0 ? target : start, soldier.Transform.Position);
    }

    [Fact]
    public void A_wave_cleared_by_real_touches_opens_the_barrier_shows_mission_complete_and_sends_the_crowd_on()
    {
        GameManager? game = null;
        PlayerHerd? crowd = null;
        EnemyInstantiate? wave = null;
        SceneObject? bullet = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            game = Manager(e);
            crowd = Crowd(e, Vector3.Zero);
            wave = Wave(e, 2, health: 1);
            bullet = Probe(e, "Bullet", GameLayers.PlayerShots, Away);
        });
        host.Step();
        // The wave makes its soldiers only once it is enabled, so its list must not be read before
        // the step that follows.
        wave!.enabled = true;
        host.Step();
        // A copy keeps index 1 pointing at the second soldier, whatever the first one's fall does
        // to the live list.
        var soldiers = wave.herd.ToArray();

        TouchAt(host, bullet!, soldiers[0].Transform.Position + BodyCentre);
        // The bullet has to leave before it is used again, so that its next contact counts as a
        // new touch.
        MoveAway(host, bullet!);
        Assert.Equal(1, wave.TotalEnemy);
        Assert.False(game!.MissionComplete.ActiveSelf);
        Assert.False(wave.ObsAnim!.enabled);
        Assert.True(wave.panel!.ActiveSelf);
        Assert.Equal(0f, crowd!.movSpeed);

        TouchAt(host, bullet!, soldiers[1].Transform.Position + BodyCentre);
        Assert.Equal(0, wave.TotalEnemy);
        Assert.True(game.MissionComplete.ActiveSelf);
        Assert.True(wave.ObsAnim.enabled);
        Assert.False(wave.panel.ActiveSelf);
        // The crowd stood at speed 0 while one soldier was left; clearing the last one is what
        // sets it to 30.
        Assert.Equal(30f, crowd.movSpeed);
    }

    // tag, layer, counts; health 2 so one touch hurts without felling
    [Theory]
    [InlineData("Bullet", GameLayers.PlayerShots, true)]
    [InlineData("MainPlayer", GameLayers.Members, true)]
    [InlineData("Obs", GameLayers.Obstacles, true)]
    [InlineData("Enemy", GameLayers.PlayerShots, false)]
    public void A_wave_soldier_is_hurt_by_members_bullets_and_obstacles_only(string tag, int layer, bool hurts)
    {
        EnemyInstantiate? wave = null;
        SceneObject? probe = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            wave = Wave(e, 2, health: 2);
            // The last row gives the tag "Enemy" to a probe on the layer that bullets use. The
            // volumes therefore do meet, and it is the tag alone that makes the touch harmless.
            probe = Probe(e, tag, layer, Away);
        });
        wave!.enabled = true;
        host.Step();
        var soldier = wave.herd[0].Require<EnemyHealth>();
        Assert.Equal("walk", soldier.EnemyAnim!.State);

        TouchAt(host, probe!, soldier.Transform.Position + BodyCentre);
        Assert.Equal(hurts ? 1 : 2, soldier.health);
        Assert.Equal(hurts ? 1f : 2f, soldier.helathBar!.value);
        Assert.Equal(hurts ? 1 : 2, wave.TotalEnemy);

        MoveAway(host, probe!);
        // A second, separate touch: a probe that hurts takes health from 1 to 0 and fells the
        // soldier, while the harmless one leaves it at 2.
        TouchAt(host, probe!, soldier.Transform.Position + BodyCentre);
        Assert.Equal(hurts, soldier.EnemyAnim!.State == "death");
        Assert.Equal(hurts ? 1 : 0, Bloods(soldier.Object));
        if (hurts) // the blood comes out at the soldier's blood point
            Assert.Equal(soldier.BloodTr!.Transform.Position, soldier.Object.FindInTree("Blood")!.Transform.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_wave_soldier_starting_without_health_never_falls_yet_leaves_the_count(int health)
    {
        EnemyInstantiate? wave = null;
        SceneObject? bullet = null;
        AudioSource? sound = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            sound = Sound(e);
            wave = Wave(e, 2, health);
            bullet = Probe(e, "Bullet", GameLayers.PlayerShots, Away);
        });
        wave!.enabled = true;
        host.Step();
        var soldier = wave.herd[0].Require<EnemyHealth>();

        // A soldier falls when a touch brings its health to 0. Starting at 0, the first touch
        // already makes it -1, so that moment never comes, however many touches follow.
        for (int touch = 1; touch <= 3; touch++)
        {
            TouchAt(host, bullet!, soldier.Transform.Position + BodyCentre);
            MoveAway(host, bullet!);
        }
        // Each touch still takes one: 0 ends at -3 and -2 ends at -5.
        Assert.Equal(health - 3, soldier.health);
        Assert.NotEqual("death", soldier.EnemyAnim!.State);
        Assert.Equal(0, Bloods(soldier.Object));
        Assert.Equal(0, sound!.PlayCount);
        // Three touches take just one off the count, from 2 to 1, so a soldier leaves it once and
        // is not subtracted again by later touches.
        Assert.Equal(1, wave.TotalEnemy);
    }

    [Fact]
    public void The_waves_level_complete_routine_swaps_the_banners_2_s_after_it_starts()
    {
        GameManager? game = null;
        EnemyInstantiate? wave = null;
        using var host = Host().Load("T", e =>
        {
            game = Manager(e);
            wave = Wave(e, 1, health: 1);
        });
        host.Step();
        // Shown by hand, because the routine is started directly and no wave has been cleared;
        // otherwise there would be no banner for it to hide.
        game!.MissionComplete.SetActive(true);
        double start = host.Engine.Time.GameSeconds;
        host.Engine.Routines.Start(wave!, wave!.isLevelComplete());

        // Stops 0.05 s short of the mark, about three frames, so a swap that came early would be
        // caught.
        RunUntil(host, start + 1.95);
        Assert.True(game.MissionComplete.ActiveSelf);
        Assert.False(game.LevelComplete.ActiveSelf);
        // On the very frame it runs, before the game manager's own frame would hide the banner.
        Assert.True(host.StepUntil(() => game.LevelComplete.ActiveSelf, 0.1f));
        Assert.False(game.MissionComplete.ActiveSelf);
    }

    // gunmen, whether the double fall takes the count to 0 (the spawner then goes at once, its untouched gunman too)
    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void A_gunman_touched_twice_falls_twice_counts_down_twice_and_leaves_the_list_once(int total, bool spawnerGone)
    {
        DifferentEnemy? spawner = null;
        SceneObject? member = null, bullet = null;
        AudioSource? sound = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            sound = Sound(e);
            spawner = Gunmen(e, total);
            member = Probe(e, "MainPlayer", GameLayers.Members, Away);
            bullet = Probe(e, "Bullet", GameLayers.PlayerShots, Away);
        });
        host.Step();
        var gunman = spawner!.herd[0];
        var untouched = spawner.herd[1];
        var at = gunman.Transform.Position + BodyCentre;

        member!.Transform.Position = at;
        bullet!.Transform.Position = at;
        host.Engine.Step(GameTime.PhysicsStep); // both arrive in one physics step; the spawner's frame follows

        Assert.Equal(2, Bloods(gunman));
        Assert.Equal(2, sound!.PlayCount);
        Assert.DoesNotContain(gunman, spawner.herd);
        // Two touches subtract two from the count but remove one gunman from the list. Three
        // gunmen leave a count of 1, which the list then corrects to 2; two leave a count of 0,
        // and the spawner goes although one gunman was never touched.
        Assert.Equal(total - 1, spawner.herd.Count);
        Assert.Equal(spawnerGone, spawner.Object.IsDestroyed);
        Assert.Equal(spawnerGone, untouched.IsDestroyed);
        Assert.Equal(spawnerGone, gunman.IsDestroyed);
        if (!spawnerGone) Assert.Equal(total - 1, spawner.TotalEnemy); // counted again from the list
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_second_spawner_goes_with_its_fallen_gunmen_when_its_last_one_falls_or_when_it_had_none(int total)
    {
        DifferentEnemy? spawner = null;
        SceneObject? bullet = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            spawner = Gunmen(e, total);
            bullet = Probe(e, "Bullet", GameLayers.PlayerShots, Away);
        });
        host.Step();
        Assert.Equal(total == 0, spawner!.Object.IsDestroyed);
        // With no gunmen the spawner is gone after its first frame and there is nobody left to
        // touch, so the rest applies only to a total of 1.
        if (total == 0) return;

        var last = spawner.herd[0];
        TouchAt(host, bullet!, last.Transform.Position + BodyCentre);
        Assert.True(spawner.Object.IsDestroyed);
        // The fallen gunman does not outlive its spawner: both are destroyed once the count
        // reaches 0.
        Assert.True(last.IsDestroyed);
    }

    [Fact]
    public void The_launcher_puts_a_guided_bullet_under_itself_at_0_05_s_and_every_4_s_and_each_ends_when_no_enemy_is_left()
    {
        SceneObject? launcher = null, enemy = null;
        using var host = Host().Load("T", e =>
        {
            launcher = e.Copy(ShotTemplates.Launcher(), new Vector3(8, 0, 30), Quaternion.Identity);
            enemy = e.CreateObject("Far");
            enemy.Tag = "Enemy";
            // Some 370 units ahead, so the first bullet has a target it cannot reach while the
            // test examines it. With no enemy in the scene the bullet would end at once.
            enemy.Transform.Position = new Vector3(0, 0, 400);
        });
        host.Step();
        double start = host.Engine.Time.GameSeconds;
        int Live() => CountNamed(host.Engine, "GuidedShot");

        RunUntil(host, start + 0.03);
        Assert.Equal(0, Live());
        Assert.True(host.StepUntil(() => Live() == 1, 0.1f));
        // Frames are about 0.017 s long, so the first one at or after 0.05 s must come before 0.07
        // s.
        Assert.InRange(host.Engine.Time.GameSeconds - start, 0.05, 0.07);
        var shot = host.Engine.Objects.First(o => o.Name == "GuidedShot");
        Assert.Same(launcher, shot.Parent);
        // Caught on the frame it appears, 1.4 above the launcher and not yet moved toward its
        // target.
        Assert.Equal(new Vector3(8, 1.4f, 30), shot.Transform.Position);

        // Removes the only object tagged "Enemy", so the bullet in flight loses its target and has
        // to end by itself.
        host.Engine.Destroy(enemy);
        host.Step(2);
        Assert.True(shot.IsDestroyed);

        // The second launch is due at 4.05 s, so at 4.02 s the scene must still be empty. The
        // launcher keeps its rhythm even though no enemy is left.
        RunUntil(host, start + 4.02);
        Assert.Equal(0, Live());
        Assert.True(host.StepUntil(() => Live() == 1, 0.1f));
        host.Step();
        Assert.Equal(0, Live()); // launched with nothing to aim at, it goes on its first frame
    }

    [Fact]
    public void A_soldier_a_guided_bullet_takes_stays_counted_by_its_crowd()
    {
        EnemyHerd? crowd = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            crowd = EnemyCrowd(e, new Vector3(0, -0.5f, 30), 2);
        });
        host.Step();
        var victim = crowd!.herd[0];
        host.Engine.Copy(ShotTemplates.GuidedShot, victim.Transform.Position, Quaternion.Identity); // on the spot: a hit on its first frame
        host.Step(3);

        Assert.True(victim.IsDestroyed);
        // The bullet destroys the soldier's object without going through the crowd's death count.
        // The list therefore keeps the destroyed entry, and count and label stay at 2; code that
        // walks herd has to expect such entries.
        Assert.Contains(victim, crowd.herd);
        Assert.Equal(2, crowd.TotalEnemy);
        Assert.Equal("2", crowd.totalEnemies!.text);
        Assert.False(crowd.Object.IsDestroyed);
    }

    [Fact]
    public void The_sphere_cues_stop_the_player_crowds_sphere_and_hide_it_and_only_stop_the_enemy_crowds()
    {
        PlayerHerd? crowd = null;
        EnemyHerd? enemies = null;
        ForFalseAnimation? cues = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            crowd = Crowd(e, Vector3.Zero);
            // The Crowd helper gives the crowd no sphere, so one with an animator is added here
            // for the cue to act on.
            var sphere = e.CreateObject("Sphereofplayer", crowd.Object);
            sphere.AddComponent<Animator>();
            crowd.Sphereofplayer = sphere;
            enemies = EnemyCrowd(e, new Vector3(0, -0.5f, 30), 3);
            cues = e.CreateObject("Cues").AddComponent<ForFalseAnimation>();
        });
        host.Step();
        var mine = crowd!.Sphereofplayer!;
        var theirs = enemies!.Sphere!;
        Assert.True(theirs.ActiveSelf && theirs.Require<Animator>().enabled);

        cues!.isDestory();
        Assert.False(mine.ActiveSelf);
        Assert.False(mine.Require<Animator>().enabled);

        cues.isEnemy();
        Assert.True(theirs.ActiveSelf);
        Assert.False(theirs.Require<Animator>().enabled);
        // The enemy sphere was left active, so the next ring only has to switch its animator on
        // for the pulse to show again.
        enemies.isEnemyInstan();
        Assert.True(theirs.Require<Animator>().enabled);
    }

    [Fact]
    public void Removing_the_destroy_cue_takes_its_whole_object_and_a_health_bar_is_sized_by_scale()
    {
        SceneObject? holder = null, bar = null;
        DestroyAnim? cue = null;
        HealthBar? health = null;
        using var host = Host().Load("T", e =>
        {
            holder = e.CreateObject("Holder");
            e.CreateObject("Child", holder);
            cue = holder.AddComponent<DestroyAnim>();
            var o = e.CreateObject("HealthBar");
            bar = e.CreateObject("Bar", o);
            health = o.AddComponent<HealthBar>();
            health.bar = bar;
        });
        host.Step();
        Assert.Equal(new Vector3(0.1f, 0.1f, 0), bar!.Transform.LocalScale);
        // SetSize changes x alone; y and z keep the 0.1 and 0 that the bar had after its first
        // frame.
        health!.SetSize(0.7f);
        Assert.Equal(new Vector3(0.7f, 0.1f, 0), bar.Transform.LocalScale);

        // Only the component is destroyed here, and its removal is what takes the holder and its
        // child along. The two steps that follow leave room for both removals.
        host.Engine.Destroy(cue);
        host.Step(2);
        Assert.True(holder!.IsDestroyed);
        Assert.DoesNotContain(host.Engine.Objects, o => o.Name == "Child");
    }
}
