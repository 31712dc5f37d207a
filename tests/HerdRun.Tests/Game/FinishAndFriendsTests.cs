/*
 * Follows the crowd through the finish line and through picking up a friend, using a complete game
 * fixture. The track is cleared before each finish test, so that nothing else changes the crowd,
 * and the finish or friend is then placed right at the crowd, so the next step makes the touch.
 * The finish answers in two stages, at the touch and about 2 s later, and the tests look on both
 * sides of that wait.
 */
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

[Collection("Scenes")]
public sealed class FinishAndFriendsTests
{
    [Fact]
    public void The_finish_runs_on_at_35_then_shows_level_complete_with_one_member_fewer_and_stops()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        f.GrowTo(5);
        f.Game.isGamePlay();
        // Shown by hand, so that its hiding when the level completes can be seen.
        f.Game.MissionComplete.SetActive(true);
        var last = f.Crowd.newMemeber!;
        // Read after the crowd has grown and just before the finish is placed, so the difference
        // of 1 is the finish's own sound.
        int complete = f.Effects.PlayCount;

        TrackTemplates.Finish(f.AtCrowd(), 0);
        f.Host.Step();
        Assert.Equal(35f, f.Crowd.movSpeed);
        Assert.Same(SoundManager.ins!.GameComplete, f.Effects.clip);
        Assert.Equal(complete + 1, f.Effects.PlayCount);

        f.Host.StepSeconds(1.9f);
        Assert.False(f.Game.LevelComplete.ActiveSelf);
        Assert.Equal(35f, f.Crowd.movSpeed);

        // The result is not used here, as the next line asserts the panel. The window runs from
        // about 1.9 to 2.1 s after the touch.
        f.Host.StepUntil(() => f.Game.LevelComplete.ActiveSelf, 0.2f);
        Assert.True(f.Game.LevelComplete.ActiveSelf);
        Assert.False(f.Game.MissionComplete.ActiveSelf);
        Assert.Equal(0f, f.Crowd.movSpeed);
        Assert.Equal(4, f.Crowd.herd.Count);
        Assert.DoesNotContain(last, f.Crowd.herd);
        Assert.Equal(new LevelOutcome("won", 4), GameApp.Outcome(f.Engine));

        f.Host.Step();
        // The last member leaves the herd list in the frame that shows the panel, but its object
        // and the label catch up only one frame later.
        Assert.True(last.IsDestroyed);
        Assert.Equal("4", f.Label);
        Assert.Equal(0f, f.Effects.volume);
    }

    [Fact]
    public void A_crowd_of_one_keeps_its_soldier_at_the_finish_and_stays_won()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        f.Game.isGamePlay();
        TrackTemplates.Finish(f.AtCrowd(), 0);
        f.Host.StepSeconds(2.2f);

        Assert.True(f.Game.LevelComplete.ActiveSelf);
        Assert.False(f.Game.LevelFailed.ActiveSelf);
        // With five members one is taken away, but a single soldier stays, since an empty herd
        // could not count as won.
        Assert.Single(f.Crowd.herd);
        Assert.Equal(new LevelOutcome("won", 1), GameApp.Outcome(f.Engine));
    }

    [Fact]
    public void A_friend_on_the_track_joins_once_and_becomes_a_member()
    {
        using var f = new GameFixture();
        var friend = MemberTemplates.Friend(f.AtCrowd(), MemberTemplates.Blood());
        f.Host.Step();

        Assert.Equal("2", f.Label);
        Assert.Contains(friend, f.Crowd.herd);
        Assert.Same(f.Crowd.Object, friend.Parent);
        Assert.Equal("MainPlayer", friend.Tag);
        Assert.True(friend.Require<MainPlayer>().enabled);
        Assert.True(friend.GetChild(0).ActiveSelf);
        Assert.Equal("walk", friend.GetChild(1).Require<Animator>().State);
        Assert.Same(Characters.FriendRun, friend.Require<Animator>().controller);
        Assert.InRange(friend.Transform.Position.X, -6f, 6f);
        Assert.Equal(1, PlayerHerd.numberOfFriends);

        // Touching the crowd again does nothing: it is no longer a friend.
        friend.Transform.Position = f.Crowd.Transform.Position + new System.Numerics.Vector3(20, 0, 0);
        // A frame spent 20 units aside ends the first contact, so moving back starts a new touch.
        f.Host.Step();
        friend.Transform.Position = f.Crowd.Transform.Position;
        f.Host.Step(2);
        Assert.Equal(2, f.Crowd.herd.Count);
        Assert.Equal("2", f.Label);
    }
}
