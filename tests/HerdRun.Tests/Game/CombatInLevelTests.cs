/*
 * Checks shooting and enemy waking inside a full level scene whose own track has been cleared. The
 * first test follows a volley from the tap until the last shot is gone and compares the soldier's
 * damage with the geometry of the crowd. The second builds a small level from text, moves the
 * crowd forward in jumps and watches the static references to the current enemy groups change as
 * each one wakes.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Game.Levels;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

/// <summary>The combat pieces as the level scene puts them together: the crowd's guns and the enemies a level file places.</summary>
[Collection("Scenes")]
public sealed class CombatInLevelTests
{
    [Fact]
    public void A_tap_fires_a_shot_from_every_member_that_passes_the_crowd_hits_a_soldier_and_ends_at_the_barrier()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        f.GrowTo(12);
        foreach (var m in f.Crowd.herd) m.Require<Animator>().controller = f.Crowd.playerAnim[2]; // the stance at a line
        // The soldier stands 20 units ahead of the fourth member's muzzle, at the same X, so at
        // least that member's shot must hit. With speed 0 it stays in that lane.
        var lane = f.Crowd.herd[3].FindInTree("ShootingPoint")!.Transform.Position;
        var soldier = f.Engine.Copy(WaveTemplates.WaveSoldier(health: 3, speed: 0), new Vector3(lane.X, 0, lane.Z + 20), Quaternion.Identity)
            .Require<EnemyHealth>();
        f.Host.Step();

        f.Host.Tap(new Vector2(540, 900));
        // ToList fixes the set of shots fired by this tap. A lazy query would be run again on each
        // use and would drop the shots that have since been destroyed.
        var shots = f.Engine.Objects.Where(o => o.Name == "PlayerShot" && !o.IsDestroyed).ToList();
        Assert.Equal(12, shots.Count);
        Assert.All(shots, s => Assert.Equal(GameLayers.PlayerShots, s.Require<SphereVolume>().Layer));

        float start = f.Crowd.Transform.Position.Z, farthest = start;
        // Runs until the last shot is destroyed. The time check inside turns a shot that never
        // ends into a failure instead of an endless loop.
        while (shots.Any(s => !s.IsDestroyed))
        {
            f.Host.Step();
            // Destroyed shots are skipped, so farthest holds the last place where a shot was still
            // seen in flight.
            foreach (var s in shots.Where(s => !s.IsDestroyed)) farthest = MathF.Max(farthest, s.Transform.Position.Z);
            Assert.True(f.Engine.Time.GameSeconds < 5, "shots outlived their life");
        }
        // None of the crowd's own members was touched; the soldier took one shot from each member in its lane.
        Assert.Equal(12, f.Crowd.herd.Count);
        Assert.All(f.Crowd.herd, m => Assert.Equal(5, m.Require<MainPlayer>().health));
        var body = soldier.Object.Require<SphereVolume>();
        var bodyCentre = soldier.Transform.Position + body.Center;
        // Works out the expected hits. Shots fly along Z, so one hits when its muzzle is closer to
        // the body's centre, measured across X and Y, than the two radii together. With radii of
        // 0.5 and 0.1, a muzzle 0.55 away counts and one 0.65 away does not.
        int inLane = f.Crowd.herd.Count(m =>
        {
            var muzzle = m.FindInTree("ShootingPoint")!.Transform.Position;
            return new Vector2(muzzle.X - bodyCentre.X, muzzle.Y - bodyCentre.Y).Length() < body.Radius + ShotTemplates.ShotRadius;
        });
        Assert.True(inLane >= 1);
        // The soldier began with 3 health and loses one per hit, so two members in its lane leave
        // 1.
        Assert.Equal(3 - inLane, soldier.health);
        // The other shots crossed the whole wave, up to its barrier, and no further.
        Assert.InRange(farthest - start, WaveTemplates.BarrierDistance - 3, WaveTemplates.BarrierDistance + 3);
    }

    [Fact]
    public void Enemy_crowds_and_gunmen_a_level_places_wake_one_by_one_as_the_crowd_nears_them()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        var level = LevelFile.Parse("levels/test.json", """
            { "length": 600, "items": [
                { "kind": "enemies", "z": 150, "count": 5 },
                { "kind": "gunmen", "z": 260, "count": 4 },
                { "kind": "enemies", "z": 400, "x": 3, "count": 7, "speed": 0 } ] }
            """);
        f.Engine.Copy(LevelBuilder.Template(1, level, MemberTemplates.Blood()));
        // With the crowd still at its start nothing may be awake, so both static references are
        // null.
        f.Host.Step(2);
        Assert.Null(EnemyHerd.instance);
        Assert.Null(DifferentEnemy.ins);

        // Puts the crowd at the given Z, allows two frames for waking and returns the enemy crowd
        // that is current afterwards, which may be the same as before.
        EnemyHerd WakeAt(float crowdZ)
        {
            f.Crowd.Transform.Position = f.Crowd.Transform.Position with { Z = crowdZ };
            f.Host.Step(2);
            return EnemyHerd.instance!;
        }

        // At 60 the first enemies, placed at 150, are 90 ahead and wake, while the gunmen at 260
        // are 200 ahead and must not.
        var first = WakeAt(60);
        Assert.Equal((5, 5), (first.TotalEnemy, first.herd.Count));
        Assert.Equal("5", first.totalEnemies!.text);
        Assert.Null(DifferentEnemy.ins);

        // At 165 the gunmen are 95 ahead and wake. The last crowd, at 400, is still 235 away, so
        // the current enemy crowd does not change.
        Assert.Same(first, WakeAt(165));
        Assert.Equal(4, DifferentEnemy.ins!.herd.Count);

        // At 305 the last crowd is 95 ahead and becomes the current one. The first keeps its five
        // members, so waking one does not disturb the other.
        var second = WakeAt(305);
        Assert.NotSame(first, second);
        Assert.Equal(7, second.herd.Count);
        Assert.Equal(5, first.herd.Count);
        Assert.All(second.herd, s => Assert.InRange(s.Transform.Position.X, 3 - 4.01f, 3 + 4.01f));
    }
}
