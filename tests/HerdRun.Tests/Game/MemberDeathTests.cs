using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

/// <summary>
/// Sharing one collection keeps the scene tests from running in parallel, which matters because
/// they read statics such as PlayerHerd.ins and SoundManager.ins.
/// </summary>
[Collection("Scenes")]
public sealed class MemberDeathTests
{
    [Theory]
    [InlineData("Enemy", GameLayers.Enemies, 1, 0.6f)]
    [InlineData("EnemyBullet", GameLayers.EnemyShots, 5, 0.6f)]
    [InlineData("Obs", GameLayers.Obstacles, 1, 0.3f)]
    public void A_member_dies_leaves_the_roster_and_the_label_falls_in_the_same_frame(string tag, int layer, int hitsToDie, float linger)
    {
        using var f = new GameFixture();
        f.ClearTrack();
        f.GrowTo(3);
        var member = f.Crowd.herd[1];

        for (int hit = 1; hit <= hitsToDie; hit++)
        {
            var thing = f.StandIn(tag, layer, GameFixture.BodyOf(member));
            f.Host.Step();
            f.Engine.Destroy(thing);
            f.Host.Step();
            bool dead = hit == hitsToDie;
            Assert.Equal(!dead, f.Crowd.herd.Contains(member));
            Assert.Equal(dead ? "2" : "3", f.Label);
        }
        Assert.Equal(2, PlayerHerd.numberOfInstances);
        var sounds = SoundManager.ins!;
        Assert.Same(tag == "Obs" ? sounds.PlayerOoh : sounds.Death, f.Effects.clip);
        Assert.NotNull(member.FindInTree("Blood"));

        // It lingers for its blood effect, then goes; a second hit meanwhile changes nothing.
        int plays = f.Effects.PlayCount;
        var again = f.StandIn(tag, layer, GameFixture.BodyOf(member));
        f.Host.Step();
        Assert.Equal("2", f.Label);
        Assert.Equal(plays, f.Effects.PlayCount);
        Assert.Equal(1, Enumerable.Range(0, member.ChildCount).Count(i => member.GetChild(i).Name == "Blood"));
        f.Engine.Destroy(again);
        // For a linger of 0.6 this checks after about 0.5 s that the body is there, and after
        // about 0.65 s that it is gone.
        f.Host.StepSeconds(linger - 0.1f);
        Assert.False(member.IsDestroyed);
        f.Host.StepSeconds(0.15f);
        Assert.True(member.IsDestroyed);
    }

    [Fact]
    public void The_last_member_on_an_obstacle_empties_the_crowd_and_fails_the_level()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        f.Game.isGamePlay();
        var last = f.Crowd.herd[0];

        f.StandIn("Obs", GameLayers.Obstacles, GameFixture.BodyOf(last));
        f.Host.Step();

        // The roster is empty within the one step, while the body itself is only checked as gone
        // 0.35 s later.
        Assert.Empty(f.Crowd.herd);
        Assert.Equal("0", f.Label);
        Assert.True(f.Game.LevelFailed.ActiveSelf);
        Assert.Equal(0f, f.Crowd.movSpeed);
        Assert.Equal(new LevelOutcome("failed", 0), GameApp.Outcome(f.Engine));
        f.Host.StepSeconds(0.35f);
        Assert.True(last.IsDestroyed);
        Assert.True(f.Game.LevelFailed.ActiveSelf);
    }
}
