/*
 * Plays levels 0 to 13 with the autoplay bot in a headless host and checks what a window would
 * have drawn. The callback given to StepUntil is both observer and stop condition: it projects the
 * crowd through a CameraView, tallies frames that break a rule and says when to stop. The
 * assertions after the loop judge those tallies, so one bad frame anywhere in a level fails it.
 * The level, the sound setting and the bot are set before GamePlay loads.
 */
using System.Numerics;
using HerdRun.Desktop;
using HerdRun.Game;
using HerdRun.Platform;
using Xunit.Abstractions;

namespace HerdRun.Tests.Game;

/// <summary>Whole levels played by the bot, watched frame by frame as the window would draw them.</summary>
[Collection("Scenes")]
public sealed class LevelFramingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Projected points are judged against the full reference screen, so its edges count as inside.
    /// </summary>
    private static readonly ViewRect Reference = new(0, 0, InputState.ReferenceWidth, InputState.ReferenceHeight);

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)] [InlineData(13)]
    public void Every_member_stays_on_screen_the_banner_never_shows_over_the_complete_panel_and_the_panel_counts_what_the_counter_showed(int level)
    {
        using var host = new HeadlessHost(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly], RegisterScenes = GameApp.RegisterScenes });
        host.Engine.Settings.SetInt(Store.SelectedLevel, level);
        host.Engine.Settings.SetInt(Store.Sound, 1);
        host.Engine.InputSource = GameApp.CreateBot(host.Engine, "autoplay")!;
        host.Load("GamePlay");
        var view = new CameraView();
        int frames = 0, outside = 0, bannerOverPanel = 0, widest = 0, afterOutcome = 0;
        string? counterAsPanelOpened = null;
        float farthestPull = 0;

        host.StepUntil(() =>
        {
            frames++;
            if (PlayerHerd.ins is { } crowd && crowd.IsLive() && view.Update(host.Engine))
            {
                // Each member is tested at its position and at DrawnHeight above it, so one wholly
                // out of view adds 2 to the tally. A point that cannot be projected counts as
                // outside too.
                foreach (var m in crowd.herd)
                    foreach (var p in new[] { m.Transform.Position, m.Transform.Position + new Vector3(0, Characters.DrawnHeight, 0) })
                        if (!view.TryProject(p, Reference, out var s) || s.X < 0 || s.X > Reference.Width || s.Y < 0 || s.Y > Reference.Height)
                            outside++;
                widest = Math.Max(widest, crowd.herd.Count);
                // Camera height over 11, so a height of 22 would read as 2.00x; it only feeds the
                // output line.
                farthestPull = MathF.Max(farthestPull, view.Position.Y / 11f);
            }
            if (GameManager.instance is { } game && game.LevelComplete.ActiveSelf)
            {
                if (game.MissionComplete.ActiveSelf) bannerOverPanel++;
                // Only the first frame with the panel open sets this; later changes of the counter
                // are ignored.
                counterAsPanelOpened ??= PlayerHerd.ins!.numberofPlayer!.text;
            }
            // Watch a second past the outcome: a cleared wave keeps working on its banner after the panel shows.
            if (GameApp.Outcome(host.Engine) is not null) afterOutcome++;
            return afterOutcome > 90;
        }, 180f);

        output.WriteLine($"level {level}: {frames} frames, up to {widest} members, camera pulled back up to {farthestPull:0.00}x");
        // The result of StepUntil is not looked at: a run that reaches no outcome within the limit
        // fails here, with null instead of "won".
        Assert.Equal("won", GameApp.Outcome(host.Engine)?.Outcome);
        Assert.Equal(0, outside);
        Assert.Equal(0, bannerOverPanel);
        // The complete panel has counted up to the number the counter showed as it opened.
        var count = host.Engine.Objects.Single(o => o.Name == "Count" && o.GetComponent<TextLabel>() is not null).Require<TextLabel>();
        // The prefix ends in the singular, so it matches both "1 soldier" and "12 soldiers".
        Assert.StartsWith(counterAsPanelOpened + " soldier", count.text);
        // A level with a wave sounded its clearing once.
        var sounds = host.Engine.Objects.Single(o => o.Name == "EventSounds").Require<EventSounds>();
        bool hasWave = host.Engine.Objects.Any(o => o.GetComponent<EnemyInstantiate>() is not null);
        Assert.Equal(hasWave ? 1 : 0, sounds.waveCleared!.PlayCount);
    }

}
