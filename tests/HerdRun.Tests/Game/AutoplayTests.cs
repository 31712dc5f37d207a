/*
 * Plays whole levels without a display, with a bot in place of the finger, to check that the
 * levels can be won and are not won by doing nothing. Both tests go through Run, which builds a
 * fresh host, stores the level choice, attaches the bot and steps until the game reports an
 * outcome or the time limit passes. A null outcome therefore means a timeout.
 */
using System.Diagnostics;
using HerdRun.Game;
using HerdRun.Platform;
using Xunit.Abstractions;

namespace HerdRun.Tests.Game;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so these runs do not overlap with
/// other scene tests in the process.
/// </summary>
[Collection("Scenes")]
public sealed class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// The levels are written out here, while the careless test loops up to GameManager.LevelCount,
    /// so a new level needs its own row to be covered.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)] [InlineData(13)]
    public void Autoplay_wins_every_level(int level)
    {
        var (outcome, seconds, real, _) = Run(level, "autoplay");
        output.WriteLine($"level {level}: {outcome?.Outcome ?? "timeout"} with {outcome?.Count} after {seconds:0.0} s of game time, {real.TotalMilliseconds:0} ms real");
        Assert.NotNull(outcome);
        Assert.Equal("won", outcome.Outcome);
        Assert.True(outcome.Count > 0);
        // A run at 15 takes 30 to 60 s; the stop at a wave adds to it.
        Assert.InRange(seconds, 30f, 90f);
    }

    [Fact]
    public void A_careless_player_who_only_presses_play_loses_most_levels()
    {
        var lost = new List<int>();
        for (int level = 0; level < GameManager.LevelCount; level++)
        {
            var (outcome, seconds, _, presses) = Run(level, "careless");
            output.WriteLine($"level {level}: {outcome?.Outcome ?? "timeout"} after {seconds:0.0} s");
            Assert.Equal(1, presses); // the play button, and nothing after it
            // A timeout leaves a null outcome, which differs from "won" and so counts as lost.
            if (outcome?.Outcome != "won") lost.Add(level);
        }
        output.WriteLine($"careless lost levels {string.Join(", ", lost)}");
        Assert.True(lost.Count >= 5, $"careless lost only levels [{string.Join(", ", lost)}]");
    }

    /// <summary>
    /// Plays one level with the named bot. The results are read before the host is disposed at the
    /// end of the method.
    /// </summary>
    internal static (LevelOutcome? Outcome, float Seconds, TimeSpan Real, int Presses) Run(int level, string mode)
    {
        using var host = new HeadlessHost(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly], RegisterScenes = GameApp.RegisterScenes });
        // The settings are written before the scene is loaded, so that the level choice is in
        // place when the scene starts.
        host.Engine.Settings.SetInt(Store.SelectedLevel, level);
        host.Engine.Settings.SetInt(Store.Sound, 1);
        // The bot is wrapped so that its presses can be counted without changing what the engine
        // receives.
        var finger = new PressCounter(GameApp.CreateBot(host.Engine, mode)!);
        host.Engine.InputSource = finger;
        var clock = Stopwatch.StartNew();
        host.Load("GamePlay");
        // Stops as soon as there is an outcome; the limit of 180 is twice the longest winning time
        // that the tests accept.
        host.StepUntil(() => GameApp.Outcome(host.Engine) is not null, 180f);
        return (GameApp.Outcome(host.Engine), host.Engine.Time.GameSeconds, clock.Elapsed, finger.Presses);
    }

    /// <summary>Passes a bot's input on and counts the frames its finger went down.</summary>
    private sealed class PressCounter(IInputSource bot) : IInputSource
    {
        public int Presses { get; private set; }

        public void Read(InputState state)
        {
            // The bot has to fill the state first, because the check below looks at what it did in
            // this frame.
            bot.Read(state);
            if (state.PrimaryWentDown) Presses++;
        }
    }
}
