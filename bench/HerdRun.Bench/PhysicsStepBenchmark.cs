using System.Numerics;
using BenchmarkDotNet.Attributes;
using HerdRun.Platform;

namespace HerdRun.Bench;

/// <summary>
/// One physics step of a dense crowd of N member spheres against N / 10 enemy spheres,
/// beside the floor: a loop that only reads every volume's world position once.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int MemberLayer = 1;
    private const int EnemyLayer = 2;

    [Params(1_000, 10_000)]
    public int N;

    private HeadlessHost _host = null!;
    private List<SphereVolume> _volumes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _volumes = new List<SphereVolume>();
        _host.Load("Bench", e =>
        {
            var rng = new GameRandom(7);
            var crowd = e.CreateObject("crowd");
            // Members packed in a disc about as dense as the crowd's rings.
            float discRadius = MathF.Sqrt(N) * 0.45f;
            for (int i = 0; i < N; i++)
            {
                var m = e.CreateObject("member", crowd);
                float a = rng.Range(0f, MathF.Tau), r = discRadius * MathF.Sqrt(rng.Value);
                m.Transform.Position = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                var v = m.AddComponent<SphereVolume>();
                v.Radius = 0.3f;
                v.Layer = MemberLayer;
                _volumes.Add(v);
            }
            // Enemies in a band that overlaps the front of the crowd.
            for (int i = 0; i < N / 10; i++)
            {
                var s = e.CreateObject("enemy");
                s.Transform.Position = new Vector3(rng.Range(-discRadius, discRadius), 0, discRadius + rng.Range(-2f, 4f));
                var v = s.AddComponent<SphereVolume>();
                v.Radius = 0.3f;
                v.Layer = EnemyLayer;
                _volumes.Add(v);
            }
        });
        _host.Engine.Physics.Layers.SetMeet(MemberLayer, MemberLayer, false);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "floor: read every volume's position")]
    public float ReadPositions()
    {
        float sum = 0;
        foreach (var v in _volumes) sum += v.WorldCenter.X;
        return sum;
    }

    [Benchmark(Description = "one physics step")]
    public void PhysicsStep()
    {
        _host.Engine.Physics.MoveBodies(GameTime.PhysicsStep);
        _host.Engine.Physics.FindNewContacts(static (_, _) => { });
    }
}
