/*
 * Checks the level's progress bar and its confetti by moving the crowd, or the finish, and
 * stepping the game by hand. The first test places the crowd at chosen fractions of the way and
 * reads the slider after a frame. The second puts a finish line at the crowd and follows the
 * pieces from the first burst through the complete panel until none is left.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Game.Scenes;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

/// <summary>The progress bar to the finish and the confetti when the level is won.</summary>
[Collection("Scenes")]
public sealed class CelebrationTests
{
    private static Slider Bar(GameFixture f) => f.Engine.Objects.First(o => o.Name == "Progress").Require<LevelProgress>().bar!;

    [Fact]
    public void The_bar_fills_with_the_crowds_way_from_its_start_to_the_finish_and_never_goes_back()
    {
        using var f = new GameFixture(level: 3);
        var finish = f.Engine.FindWithTag(Tags.Finish)!;
        // Both ends are measured before the first step, so the fractions below refer to the
        // crowd's starting place.
        float start = f.Crowd.Transform.Position.Z, end = finish.Transform.Position.Z;
        f.Host.Step();
        Assert.Equal(0f, Bar(f).value);
        // Levels are counted from zero inside and from one on screen: level 3 shows as "4", with
        // "5" as the next.
        Assert.Equal("4", f.Engine.Objects.First(o => o.Name == "From").GetChild(0).Require<TextLabel>().text);
        Assert.Equal("5", f.Engine.Objects.First(o => o.Name == "To").GetChild(0).Require<TextLabel>().text);

        // Moves the crowd along the track, keeping its X and Y, and steps one frame so that the
        // bar can take up the new position.
        void Put(float z)
        {
            var p = f.Crowd.Transform.Position;
            f.Crowd.Transform.Position = new Vector3(p.X, p.Y, z);
            f.Host.Step();
        }

        Put(start + (end - start) * 0.25f);
        Assert.Equal(0.25f, Bar(f).value, 2);
        // Going back from a quarter to a tenth of the way must leave the bar at 0.25.
        Put(start + (end - start) * 0.1f);
        Assert.Equal(0.25f, Bar(f).value, 2);
        // Fifty units past the finish would be more than the whole way, so an exact 1 shows that
        // the value is capped.
        Put(end + 50f);
        Assert.Equal(1f, Bar(f).value);
    }

    [Fact]
    public void Crossing_the_finish_throws_confetti_the_complete_panel_throws_more_once_and_it_all_falls_away()
    {
        using var f = new GameFixture();
        f.ClearTrack();
        f.Game.isGamePlay();
        var confetti = Confetti.ins!;
        Assert.Empty(confetti.Pieces);

        // The finish is placed where the crowd already stands, so a single frame is enough to
        // cross it.
        TrackTemplates.Finish(f.AtCrowd(), 0);
        f.Host.Step();
        int first = confetti.Pieces.Count;
        Assert.Equal(confetti.perBurst, first);

        f.Host.StepUntil(() => f.Game.LevelComplete.ActiveSelf, 2.5f);
        // One more frame after the panel appears gives its burst time to be thrown before the
        // pieces are counted.
        f.Host.Step();
        Assert.True(confetti.Pieces.Count > first / 2, "the panel's burst comes on top of what is still falling");
        // The panel is still open after these four seconds, so an empty list also shows that it
        // does not keep throwing confetti.
        f.Host.StepSeconds(4f);
        Assert.Empty(confetti.Pieces);
        Assert.True(f.Game.LevelComplete.ActiveSelf);
    }
}
