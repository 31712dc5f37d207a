/*
 * Checks where the crowd's members stand when it halts to shoot and which members a level gives it
 * at the start. Each test builds a whole scene through GameFixture, steps the host and then reads
 * the roster, transforms and animators. LevelManager is reached through a static slot, and the
 * shared "Scenes" collection keeps these tests from running in parallel with the others in it.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

[Collection("Scenes")]
public sealed class CrowdFormationTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(1)]
    public void At_a_braces_line_the_crowd_stops_in_a_grid_in_its_shooting_stance(int count)
    {
        using var f = new GameFixture();
        f.GrowTo(count);
        f.Game.isGamePlay();
        f.Crowd.Transform.Position = new Vector3(0, 1, 50);
        var braces = f.StandIn("Braces", GameLayers.Items, new Vector3(0, 1.5f, 50));
        // Taken before the crowd stops, so the later checks measure only the shots that the stop
        // itself makes ready.
        int readyBefore = f.Engine.RecycledReady;

        f.Host.Step();

        Assert.True(braces.IsDestroyed);
        Assert.Equal(0f, f.Crowd.movSpeed);
        Assert.False(f.Crowd.Sphereofplayer!.ActiveSelf);
        // Columns stand 2 apart in x and hold three rows at z 48, 50 and 52, filled column by
        // column in roster order. Ten members fill three columns and leave the last one alone at
        // (3, 48); a single member stands on the crowd's own point.
        var expected = count == 10
            ? new[] { (-3f, 48f), (-3f, 50f), (-3f, 52f), (-1f, 48f), (-1f, 50f), (-1f, 52f), (1f, 48f), (1f, 50f), (1f, 52f), (3f, 48f) }
            : [(0f, 50f)];
        for (int i = 0; i < count; i++)
        {
            var p = f.Crowd.herd[i].Transform.Position;
            Assert.Equal(expected[i].Item1, p.X, 3);
            Assert.Equal(-0.017f, p.Y, 4);
            Assert.Equal(expected[i].Item2, p.Z, 3);
            Assert.Same(Characters.PlayerShoot, f.Crowd.herd[i].Require<Animator>().controller);
        }
        Assert.Equal(count, f.Crowd.AnimChild);

        // A volley's shots wait made at the line; a tap takes its volley from them, and the next one is made after it.
        Assert.Equal(readyBefore + count, f.Engine.RecycledReady);
        f.Host.Input.Queue(true, new Vector2(540, 900));
        f.Host.Step();
        Assert.Equal(count, f.Engine.Objects.Count(o => o.Name == "PlayerShot"));
        Assert.Equal(readyBefore, f.Engine.RecycledReady);
        f.Host.Input.Queue(false, new Vector2(540, 900));
        // The volley's own frame ended back at the baseline count, so the refill has to come in a
        // later frame; three are allowed for it.
        f.Host.Step(3);
        Assert.Equal(readyBefore + count, f.Engine.RecycledReady);
    }

    [Fact]
    public void Level_8_creates_its_level_before_the_crowd_adds_a_ring_of_five()
    {
        using var f = new GameFixture(level: 8);

        Assert.Equal(8, LevelManager.ins!.num);
        Assert.Contains(f.Engine.Objects, o => o.Name == "Level 8" && o.Parent is null);
        Assert.Equal(3f, f.Crowd.RadiusSize);
        Assert.Equal(6, f.Crowd.herd.Count);
        Assert.Equal("6", f.Label);
        Assert.Same(Characters.PlayerIdle, f.Crowd.herd[0].Require<Animator>().controller);
        // The first member is skipped because it does not stand on the ring. Leaving y out keeps a
        // member's lift from lengthening its distance.
        Assert.All(f.Crowd.herd.Skip(1), m => Assert.Equal(3f, new Vector2(m.Transform.LocalPosition.X, m.Transform.LocalPosition.Z).Length(), 3));
    }

    [Fact]
    public void Level_10_lets_two_hidden_friends_join_on_the_first_frame()
    {
        using var f = new GameFixture(level: 10);
        var friends = f.Crowd.frd;

        Assert.Equal([f.Crowd.herd[0], friends[0], friends[1]], f.Crowd.herd);
        Assert.Equal("3", f.Label);
        Assert.Equal(1.0f, f.TriggerRadius);
        foreach (var friend in friends.Take(2))
        {
            Assert.True(friend.ActiveSelf);
            Assert.True(friend.Require<MainPlayer>().enabled);
            Assert.Equal("walk", friend.GetChild(1).Require<Animator>().State);
            Assert.Same(f.Crowd.Object, friend.Parent);
        }
        Assert.False(friends[2].ActiveSelf);
        Assert.False(friends[3].ActiveSelf);

        // They run with the crowd.
        float z = friends[0].Transform.Position.Z;
        f.Game.isGamePlay();
        f.Host.StepSeconds(1);
        // Precision 0 compares whole units, so this checks a speed of about 15 units a second and
        // not the exact distance.
        Assert.Equal(z + 15f, friends[0].Transform.Position.Z, 0);
    }
}
