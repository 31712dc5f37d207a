/*
 * Checks how pulse clips end on two discs: the crowd's own sphere is hidden again along with its
 * animator, while an enemy crowd's disc stays visible and only its animator goes off. Both tests
 * clear the track, trigger or spawn the disc, then sample it before and after its clip has run.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

[Collection("Scenes")]
public sealed class PulseTests
{
    [Fact]
    public void The_crowds_pulse_shows_on_a_ring_and_its_clip_hides_it_again_through_ForFalseAnimation()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        var sphere = f.Crowd.Sphereofplayer!;
        f.Host.StepSeconds(1f);
        Assert.False(sphere.ActiveSelf);

        f.Crowd.CreateEnemiesAroundPoint(3, f.Crowd.Transform.Position, 2f);
        f.Host.StepSeconds(0.3f);
        Assert.True(sphere.ActiveSelf);
        Assert.True(sphere.Require<Animator>().enabled);

        // The samples fall 0.3 s and 0.8 s after the ring was made, one on each side of the clip's
        // end.
        f.Host.StepSeconds(0.5f);
        Assert.False(sphere.ActiveSelf);
        Assert.False(sphere.Require<Animator>().enabled);
    }

    [Fact]
    public void An_enemy_crowds_disc_stays_but_its_clip_switches_its_animation_off()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        var crowd = f.Engine.Copy(EnemyCrowdTemplates.EnemyCrowd(4, speed: 0f), new Vector3(0, 0, 60), Quaternion.Identity).Require<EnemyHerd>();
        f.Host.Step();
        Assert.True(crowd.Sphere!.ActiveSelf && crowd.Sphere.Require<Animator>().enabled);

        f.Host.StepSeconds(1f);
        Assert.True(crowd.Sphere.ActiveSelf);
        Assert.False(crowd.Sphere.Require<Animator>().enabled);
    }
}
