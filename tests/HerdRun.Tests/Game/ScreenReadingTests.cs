using System.Numerics;
using HerdRun.Desktop;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

/// <summary>What the player reads on the screen, watched as the window would draw it while the bot plays.</summary>
[Collection("Scenes")]
public sealed class ScreenReadingTests
{
    private static readonly ViewRect Reference = new(0, 0, InputState.ReferenceWidth, InputState.ReferenceHeight);

    // The levels that teach: gates (1, 2), walls (3), the wave (2, 5, 10).
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(4)] [InlineData(9)]
    public void A_shown_hint_never_covers_a_gate_an_obstacle_or_an_enemy_the_crowd_runs_towards(int level)
    {
        int shownFrames = 0;
        var covered = new List<string>();
        Play(level, seed: 1, (engine, view) =>
        {
            var panel = engine.Objects.Single(o => o.Name == "HintPanel");
            if (!panel.ActiveInHierarchy || PlayerHerd.ins is not { } crowd || !crowd.IsLive()) return;
            shownFrames++;
            var (min, size) = panel.Require<UIRect>().ScreenRect();
            float crowdZ = crowd.Transform.Position.Z;
            foreach (var o in engine.Objects)
            {
                if (!o.ActiveInHierarchy || o.Transform.Position.Z <= crowdZ) continue;
                // A gate is read by its number in the middle of its panel, a soldier or an obstacle by its body.
                float? middle = o.Tag is Tags.Add or Tags.Subtract or Tags.Multiply or Tags.Divide ? GateTemplates.Height / 2
                    : o.Tag is Tags.Enemy or Tags.EnemyHealth or Tags.Obs ? 1f : null;
                if (middle is null || !view.TryProject(o.Transform.Position + new Vector3(0, middle.Value, 0), Reference, out var s)) continue;
                if (s.X >= min.X && s.X <= min.X + size.X && s.Y >= min.Y && s.Y <= min.Y + size.Y)
                    covered.Add($"{o.Name} at z {o.Transform.Position.Z:0}, crowd at {crowdZ:0}");
            }
        });
        Assert.True(shownFrames > 60, "the level's hints never showed");
        Assert.Empty(covered.Distinct());
    }

    // Runs where the camera follows the crowd well to one side of the road as the arch comes near.
    [Theory]
    [InlineData(0, 1)] [InlineData(1, 1)] [InlineData(2, 2)] [InlineData(4, 3)] [InlineData(6, 2)] [InlineData(13, 1)]
    public void The_finish_banner_stays_whole_on_the_screen_and_in_the_arch_s_middle_while_there_is_room(int level, int seed)
    {
        int shownFrames = 0, slidFrames = 0;
        var cut = new List<string>();
        Play(level, seed, (engine, view) =>
        {
            var banner = engine.Objects.FirstOrDefault(o => o.Name == "Finish")?.FindInTree("Banner");
            if (banner is null || !banner.ActiveInHierarchy) return;
            shownFrames++;
            var at = banner.Transform.Position;
            bool Whole(Vector3 middle, float halfWidth) =>
                view.TryProject(middle - new Vector3(halfWidth, 0, 0), Reference, out var left) &&
                view.TryProject(middle + new Vector3(halfWidth, 0, 0), Reference, out var right) &&
                left.X >= 0 && right.X <= Reference.Width;
            if (!Whole(at, TrackTemplates.BannerHalfWidth)) cut.Add($"at x {at.X:0.0} with the camera at x {view.Position.X:0.0}");
            if (banner.Transform.LocalPosition.X != 0)
            {
                slidFrames++;
                // A unit more for the room kept at the screen's side and the camera's move since the banner's frame.
                Assert.False(Whole(at with { X = 0 }, TrackTemplates.BannerHalfWidth + 1), "the banner left the arch's middle though it fitted there");
            }
            Assert.InRange(banner.Transform.LocalPosition.X, -11.1f, 11.1f); // the word stays on the arch's top
        });
        Assert.True(shownFrames > 60, "the banner never showed");
        Assert.True(slidFrames > 0, "the camera never came near the arch far enough to one side");
        Assert.Empty(cut);
    }

    private static void Play(int level, int seed, Action<Engine, CameraView> frame)
    {
        using var host = new HeadlessHost(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly], RegisterScenes = GameApp.RegisterScenes, Seed = seed });
        host.Engine.Settings.SetInt(Store.SelectedLevel, level);
        host.Engine.InputSource = GameApp.CreateBot(host.Engine, "autoplay")!;
        host.Load("GamePlay");
        var view = new CameraView();
        host.StepUntil(() =>
        {
            if (view.Update(host.Engine)) frame(host.Engine, view);
            return GameApp.Outcome(host.Engine) is not null;
        }, 180f);
    }
}
