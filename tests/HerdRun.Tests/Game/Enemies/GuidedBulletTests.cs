/*
 * Checks a guided shot's heading, hits and choice of target in a headless engine. Each test loads
 * a scene, launches a copy of the shot template and steps the host, so the first step after Launch
 * is the shot's first frame. Targets are bare objects tagged "Enemy", with no volume or health, so
 * a hit shows only as the target being destroyed.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;
using static HerdRun.Tests.Game.Enemies.CombatKit;

namespace HerdRun.Tests.Game.Enemies;

[Collection("Scenes")]
public class GuidedBulletTests
{
    private static SceneObject Target(Engine e, string name, Vector3 at)
    {
        var o = e.CreateObject(name);
        o.Tag = "Enemy";
        o.Transform.Position = at;
        return o;
    }

    private static SceneObject Launch(HeadlessHost host, Vector3 at) =>
        host.Engine.Copy(ShotTemplates.BuildGuidedShot(curveHeight: 5f, speed: 5f), at, Quaternion.Identity);

    [Fact]
    public void On_its_first_frame_it_stays_put_and_turns_along_the_start_of_its_arc()
    {
        var start = new Vector3(0, 1, 0);
        var target = new Vector3(0, 1, 20);
        using var host = Host().Load("T", e => Target(e, "Soldier", target));
        host.Step();
        var shot = Launch(host, start);
        host.Step();

        Assert.Equal(start, shot.Transform.Position);
        const float u = 0.01f;
        // Offset from the start of a quadratic curve whose middle point lies 5 above the start, at
        // u = 0.01: 0.099 up and 0.002 along z. Normalized, Y is about 0.9998, which is why the
        // shot points almost straight up.
        var heading = 2 * u * (1 - u) * 5f * Vector3.UnitY + u * u * (target - start);
        Assert.True(Vector3.Distance(Vector3.Normalize(heading), shot.Transform.Forward) < 1e-4f);
        Assert.True(shot.Transform.Forward.Y > 0.99f); // mostly upward with the default height
        Assert.False(shot.IsDestroyed);
    }

    [Fact]
    public void Launched_right_on_its_target_it_takes_the_target_on_its_first_frame()
    {
        SceneObject? soldier = null;
        using var host = Host().Load("T", e => soldier = Target(e, "Soldier", new Vector3(3, 0, 9)));
        host.Step();
        var shot = Launch(host, new Vector3(3, 0, 9));
        host.Step();
        Assert.True(shot.IsDestroyed);
        Assert.True(soldier!.IsDestroyed);
    }

    [Fact]
    public void It_removes_itself_with_no_target_and_turns_to_the_next_one_when_its_target_vanishes()
    {
        using var host = Host().Load("T", _ => { });
        host.Step();
        var lonely = Launch(host, Vector3.Zero);
        host.Step();
        Assert.True(lonely.IsDestroyed);

        // First is nearer, 30 away against about 40.8, and is also created earlier, so this scene
        // does not tell which of the two decides the choice.
        var first = Target(host.Engine, "First", new Vector3(0, 0, 30));
        var second = Target(host.Engine, "Second", new Vector3(-8, 0, 40));
        var shot = Launch(host, Vector3.Zero);
        host.Step(10);
        var curve = shot.Require<BezierCurve>();
        Assert.Same(first, curve.EnemeyTarget);

        host.Engine.Destroy(first);
        host.Step(2);
        Assert.Same(second, curve.EnemeyTarget);
        // The curve's end must move with the target, or the shot would fly on to where First
        // stood.
        Assert.Same(second, curve.endPoint);
        Assert.False(shot.IsDestroyed);

        // It hits by its flight parameter alone, wherever it is: speed × time since launch reaches the distance left.
        Assert.True(host.StepUntil(() => shot.IsDestroyed, 30f));
        Assert.True(second.IsDestroyed);
    }
}
