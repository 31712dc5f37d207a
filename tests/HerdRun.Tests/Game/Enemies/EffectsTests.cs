/*
 * Checks effects that run on the engine's game clock. The flash is sampled just before and just
 * after each expected change, while the obstacle's engine is stepped by an exact fraction of pi,
 * so that the ends of its swing fall on frames. Both tests count time from a first frame that they
 * run themselves.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;
using static HerdRun.Tests.Game.Enemies.CombatKit;

namespace HerdRun.Tests.Game.Enemies;

[Collection("Scenes")]
public class EffectsTests
{
    [Fact]
    public void The_flash_plays_from_0_05_s_to_2_05_s_after_it_starts_and_again_every_4_s()
    {
        ParticleSystem? flash = null;
        using var host = Host().Load("T", e =>
            flash = e.Copy(FlashTemplates.Flash(), new Vector3(6, 0, 30), Quaternion.Identity)
                .Require<Particle_Effect>().MuzzleFlash[0]);
        host.Step();
        double start = host.Engine.Time.GameSeconds;

        (double At, bool Playing)[] expected =
            [(0.03, false), (0.07, true), (2.03, true), (2.07, false), (4.03, false), (4.07, true), (6.03, true), (6.07, false), (8.07, true)];
        foreach (var (at, playing) in expected)
        {
            // A frame lasts about 0.017 s and each sample lies 0.02 s from a change, such as 0.03
            // and 0.07 around 0.05, so a one-frame delay does not upset the result.
            RunUntil(host, start + at);
            Assert.True(playing == flash!.IsPlaying, $"at {at} s the flash should {(playing ? "" : "not ")}play");
        }
    }

    [Fact]
    public void The_obstacle_swings_about_x_0_on_the_cosine_of_game_time_and_holds_while_paused()
    {
        const int FramesToPi = 50;
        using var host = Host().Load("T", e =>
            e.Copy(ObstacleTemplates.SwingingObstacle(swing: 3f), new Vector3(7, 1, 20), Quaternion.Identity));
        var obstacle = host.Engine.Objects.Single(o => o.Name == "SwingingObstacle").Transform;
        void StepTo(double seconds)
        {
            while (host.Engine.Time.GameSeconds < seconds - 1e-4) host.Engine.Step(MathF.PI / FramesToPi);
        }

        host.Engine.Step(0); // a first frame at game time 0
        // The copy was placed at x 7, but the swing sets x outright: 3 · cos(0) = 3. Its y and z
        // stay as placed.
        Assert.Equal(new Vector3(3, 1, 20), obstacle.Position);
        StepTo(MathF.PI);
        Assert.Equal(-3f, obstacle.Position.X, 0.001f);
        StepTo(2 * MathF.PI);
        Assert.Equal(3f, obstacle.Position.X, 0.001f);
        Assert.Equal((1f, 20f), (obstacle.Position.Y, obstacle.Position.Z));

        // At 2.5 pi the cosine passes through 0 and x changes fastest, so even a slight movement
        // during the pause would show.
        StepTo(2.5 * MathF.PI);
        float x = obstacle.Position.X;
        host.Engine.Time.TimeScale = 0;
        for (int i = 0; i < 30; i++) host.Engine.Step(MathF.PI / FramesToPi);
        Assert.Equal(x, obstacle.Position.X);
    }
}
