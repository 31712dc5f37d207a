/*
 * Covers two guns: one fires on a tap, depending on what the crowd is doing, the other fires by a
 * clock in game time. Shots are found by the name of the template they are copied from, so guns
 * sharing a scene need templates with different names. Checks before a shot is due matter as much
 * as those after, since they rule out early or stray fire.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;
using static HerdRun.Tests.Game.Enemies.CombatKit;

namespace HerdRun.Tests.Game.Enemies;

[Collection("Scenes")]
public class GunTests
{
    /// <summary>
    /// The body is there so that a fired copy has a velocity to read. The template itself must not
    /// count as a scene object, as the zero counts before the first shot rely on that.
    /// </summary>
    private static SceneObject ShotTemplate(string name)
    {
        var shot = SceneObject.CreateTemplate(name);
        shot.AddComponent<PhysicsBody>();
        return shot;
    }

    public enum Stance { Running, StandingInShootingStance, StandingRunningController, EmptyCrowd }

    [Theory]
    [InlineData(Stance.Running, true)]
    [InlineData(Stance.StandingInShootingStance, true)]
    [InlineData(Stance.StandingRunningController, false)]
    [InlineData(Stance.EmptyCrowd, false)]
    public void A_tap_fires_while_the_crowd_runs_or_stands_in_its_shooting_stance(Stance stance, bool fires)
    {
        PlayerHerd? crowd = null;
        Bullet? gun = null;
        AudioSource? sound = null;
        using var host = Host().Load("T", e =>
        {
            sound = Sound(e);
            crowd = Crowd(e, Vector3.Zero, withFirstMember: stance != Stance.EmptyCrowd);
            var holder = e.CreateObject("Gun");
            holder.Transform.Position = new Vector3(1, 1, 2);
            gun = holder.AddComponent<Bullet>();
            gun.bulletPrefeb = ShotTemplate("Shot");
            gun.shootingForce = 7f;
            var muzzle = e.CreateObject("Muzzle", holder);
            // A quarter turn about x takes local up (0, 1, 0) to (0, 0, 1). The shot leaves along
            // the muzzle's up, so a shootingForce of 7 is expected as velocity (0, 0, 7).
            muzzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // up along +z
            gun.shootingpoint = muzzle;
            gun.particle = muzzle.AddComponent<ParticleSystem>();
        });
        host.Step();
        // EmptyCrowd has no case because there is no member to set up, and herd[^1] would throw on
        // the empty list. The two standing cases differ only in the controller given to the last
        // member: index 2 lets the gun fire, index 1 does not.
        switch (stance)
        {
            case Stance.Running:
                crowd!.movSpeed = 15f;
                break;
            case Stance.StandingInShootingStance:
                crowd!.herd[^1].Require<Animator>().controller = crowd.playerAnim[2];
                break;
            case Stance.StandingRunningController:
                crowd!.herd[^1].Require<Animator>().controller = crowd.playerAnim[1];
                break;
        }
        host.Step(5);
        Assert.Equal(0, CountNamed(host.Engine, "Shot")); // nothing without a tap

        host.Tap(new Vector2(540, 900));

        var shots = host.Engine.Objects.Where(o => o.Name == "Shot").ToList();
        Assert.Equal(fires ? 1 : 0, shots.Count);
        Assert.Equal(fires ? 1 : 0, sound!.PlayCount);
        Assert.Equal(fires ? 1 : 0, gun!.particle!.Particles.Count);
        if (fires)
        {
            // The shot has no parent, so it does not move along with the gun that fired it.
            Assert.Null(shots[0].Parent);
            Assert.True(Vector3.Distance(new Vector3(0, 0, 7), shots[0].Require<PhysicsBody>().Velocity) < 1e-4f);
        }
    }

    [Fact]
    public void The_automatic_gun_fires_2_s_after_it_first_runs_enabled_then_every_6_s_also_once_disabled()
    {
        EnemyBullet? early = null, late = null;
        using var host = Host().Load("T", e =>
        {
            early = Gun(e, "Early");
            late = Gun(e, "Late");
            late.enabled = false;
        });
        int Shots(string name) => CountNamed(host.Engine, name);

        host.Step(); // both guns' object first frame; only the enabled gun starts its clock
        double start = host.Engine.Time.GameSeconds;
        // Each due time is bracketed by 0.05 s on both sides, which pins the shot to its moment
        // without depending on the exact frame.
        RunUntil(host, start + 1.95);
        Assert.Equal(0, Shots("Early-shot"));
        RunUntil(host, start + 2.05);
        Assert.Equal(1, Shots("Early-shot"));

        early!.enabled = false;
        late!.enabled = true;
        // Late is enabled between two steps, so its clock starts one frame after the current time,
        // not at it.
        double lateStart = host.Engine.Time.GameSeconds + host.FrameTime; // its first frame is the next one
        RunUntil(host, lateStart + 1.95);
        Assert.Equal(0, Shots("Late-shot"));
        RunUntil(host, lateStart + 2.05);
        Assert.Equal(1, Shots("Late-shot"));
        // Early has been disabled since just after its first shot, yet its next ones still come at
        // 2 + 6 = 8 s and 8 + 6 = 14 s.
        RunUntil(host, start + 7.95);
        Assert.Equal(1, Shots("Early-shot"));
        RunUntil(host, start + 8.05);
        Assert.Equal(2, Shots("Early-shot"));
        RunUntil(host, start + 14.05);
        Assert.Equal(3, Shots("Early-shot"));

        // Pausing holds the clock; switching the object off ends the calls.
        host.Engine.Time.TimeScale = 0;
        // Stepped by frame count, because game time stands still at a time scale of 0 and waiting
        // for a later game time would get nowhere.
        host.Step(600);
        Assert.Equal(3, Shots("Early-shot"));
        host.Engine.Time.TimeScale = 1;
        early.Object.SetActive(false);
        // The fourth shot would be due at 2 + 3 × 6 = 20 s, so running to 20.5 s shows that it
        // does not come.
        RunUntil(host, start + 20.5);
        Assert.Equal(3, Shots("Early-shot"));
    }

    private static EnemyBullet Gun(Engine e, string name)
    {
        var o = e.CreateObject(name);
        var gun = o.AddComponent<EnemyBullet>();
        gun.bulletPrefeb = ShotTemplate(name + "-shot");
        gun.shootingpoint = e.CreateObject(name + "-muzzle", o);
        return gun;
    }
}
