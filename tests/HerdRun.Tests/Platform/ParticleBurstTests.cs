using System.Numerics;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

/// <summary>Bursts of one look share the numbers they draw; each must still fly exactly as if it drew them itself.</summary>
public class ParticleBurstTests
{
    private static ParticleSystem Burst(Engine e, Vector3 at, float speed)
    {
        var o = e.CreateObject("burst");
        o.Transform.Position = at;
        var p = o.AddComponent<ParticleSystem>();
        p.Speed = speed;
        return p;
    }

    private static List<(Vector3 Velocity, float Life, float Size)> Drawn(ParticleSystem p) =>
        p.Particles.Select(q => (q.Velocity, q.Life, q.Size)).ToList();

    [Fact]
    public void A_shared_burst_is_the_one_drawn_from_the_seed_and_the_noise_goes_on_from_its_end()
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        // Twice each, so the second of each pair takes the shared burst; one in two halves, so the second
        // half is drawn from where the shared first half left the noise.
        var bursts = new List<ParticleSystem>();
        for (int round = 0; round < 2; round++)
        {
            var whole = Burst(e, new Vector3(round, 0, 0), speed: 3.25f);
            whole.Emit(14);
            var halves = Burst(e, new Vector3(0, round + 5, 0), speed: 3.25f);
            halves.Emit(7);
            halves.Emit(7);
            bursts.Add(whole);
            bursts.Add(halves);
        }
        var first = Drawn(bursts[0]);
        Assert.Equal(14, first.Distinct().Count());
        Assert.All(bursts, b => Assert.Equal(first, Drawn(b)));
        Assert.All(bursts, b => Assert.All(b.Particles, q => Assert.Equal(b.Transform.Position, q.Position)));

        var faster = Burst(e, Vector3.Zero, speed: 6.5f);
        faster.Emit(14);
        Assert.Equal(first.Select(d => d.Velocity * 2), Drawn(faster).Select(d => d.Velocity));
    }

    [Theory]
    [InlineData(0, 14, 0)]
    [InlineData(5, 14, 5)]
    [InlineData(14, 0, 0)]
    [InlineData(14, -3, 0)]
    public void A_burst_never_holds_more_than_its_system_allows(int most, int count, int expected)
    {
        using var host = Host().Load("T", _ => { });
        var p = Burst(host.Engine, Vector3.Zero, speed: 3f);
        p.MaxParticles = most;
        p.Emit(count);
        Assert.Equal(expected, p.Particles.Count);
    }

    [Fact]
    public void A_step_moves_every_drop_under_gravity_and_drops_the_spent_ones_keeping_the_order_of_the_rest()
    {
        using var host = Host().Load("T", _ => { });
        var p = Burst(host.Engine, new Vector3(1, 2, 3), speed: 3f);
        p.Gravity = 9f;
        p.Emit(6);
        var before = p.Particles.ToList();
        // Two drops spent by the next step, one of them the last: the others keep their places.
        var spent = new[] { 1, 5 };
        var buffer = System.Runtime.InteropServices.CollectionsMarshal.AsSpan((List<ParticleSystem.Particle>)p.Particles);
        foreach (int i in spent) buffer[i].Life = 0.001f;
        host.Step();

        float dt = host.FrameTime;
        var expected = before.Where((_, i) => !spent.Contains(i)).Select(q =>
        {
            var v = q.Velocity with { Y = q.Velocity.Y - 9f * dt };
            return (Position: q.Position + v * dt, Velocity: v, Age: dt);
        });
        Assert.Equal(expected, p.Particles.Select(q => (q.Position, q.Velocity, q.Age)));
    }
}
