using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

/// <summary>The level's answers in sound: a source each, so none cuts the effect player's one source.</summary>
[Collection("Scenes")]
public sealed class EventSoundsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(0, 0)]
    public void A_friend_a_button_and_a_failed_level_are_heard_on_sources_of_their_own_while_the_switch_is_on(int sound, int heard)
    {
        using var f = new GameFixture(sound: false);
        f.Settings.SetInt(Store.Sound, sound);
        f.ClearTrack();
        var sounds = f.Engine.Objects.Single(o => o.Name == "EventSounds").Require<EventSounds>();
        int effects = f.Effects.PlayCount;

        f.Host.PressKey("P"); // the pause button
        Assert.Equal(heard, sounds.button!.PlayCount);
        f.Host.PressKey("P"); // resume
        Assert.Equal(2 * heard, sounds.button.PlayCount);

        var friend = MemberTemplates.Friend(f.AtCrowd(), MemberTemplates.Blood());
        f.Host.Step(2);
        Assert.Contains(friend, f.Crowd.herd);
        Assert.Equal(heard, sounds.friendJoined!.PlayCount);

        GateTemplates.Gate(f.AtCrowd(), "Subtract", 2, 6f); // the whole crowd
        f.Host.Step(2);
        Assert.True(f.Game.LevelFailed.ActiveSelf);
        f.Host.Step(30);
        Assert.Equal(heard, sounds.levelFailed!.PlayCount);
        // The effect player heard only its own: the gate's "Decrease".
        Assert.Equal(effects + heard, f.Effects.PlayCount);
        Assert.Equal(0, sounds.waveCleared!.PlayCount);
    }
}
