using System.Diagnostics;
using HerdRun.Game;
using HerdRun.Platform;
using Xunit.Abstractions;

namespace HerdRun.Tests.Game;

[Collection("Scenes")]
public sealed class AutoplayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)] [InlineData(13)]
    public void Autoplay_wins_every_level(int level)
    {
        var (outcome, seconds, real) = Run(level, "autoplay");
        output.WriteLine($"level {level}: {outcome?.Outcome ?? "timeout"} with {outcome?.Count} after {seconds:0.0} s of game time, {real.TotalMilliseconds:0} ms real");
        Assert.NotNull(outcome);
        Assert.Equal("won", outcome.Outcome);
        Assert.True(outcome.Count > 0);
        Assert.InRange(seconds, 30f, 66f);
    }

    internal static (LevelOutcome? Outcome, float Seconds, TimeSpan Real) Run(int level, string mode)
    {
        using var host = new HeadlessHost(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly], RegisterScenes = GameApp.RegisterScenes });
        host.Engine.Settings.SetInt(Store.SelectedLevel, level);
        host.Engine.Settings.SetInt(Store.Sound, 1);
        host.Engine.InputSource = GameApp.CreateBot(host.Engine, mode)!;
        var clock = Stopwatch.StartNew();
        host.Load("GamePlay");
        host.StepUntil(() => GameApp.Outcome(host.Engine) is not null, 180f);
        return (GameApp.Outcome(host.Engine), host.Engine.Time.GameSeconds, clock.Elapsed);
    }
}
