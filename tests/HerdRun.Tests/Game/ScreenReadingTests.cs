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
    public void The_finish_banner_stands_in_the_middle_of_the_screen_on_the_arch_whichever_side_the_camera_is(int level, int seed)
    {
        int shownFrames = 0;
        float farthest = 0, cameraAside = 0;
        Play(level, seed, (engine, view) =>
        {
            var finish = engine.Objects.FirstOrDefault(o => o.Name == "Finish");
            var banner = finish?.FindInTree("Banner");
            if (banner is null || !banner.ActiveInHierarchy || !view.TryProject(banner.Transform.Position, Reference, out var at)) return;
            shownFrames++;
            farthest = MathF.Max(farthest, MathF.Abs(at.X - Reference.Width / 2));
            cameraAside = MathF.Max(cameraAside, MathF.Abs(view.Position.X));
            Assert.InRange(banner.Transform.LocalPosition.X, -11.1f, 11.1f); // the word stays on the arch's top
        });
        Assert.True(shownFrames > 60, "the banner never showed");
        Assert.True(cameraAside > 3f, $"the camera stayed within {cameraAside:0.0} of the middle");
        Assert.True(farthest < 20f, $"the banner stood {farthest:0} reference pixels off the screen's middle");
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
