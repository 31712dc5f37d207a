using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Bench;

/// <summary>
/// A dense crowd of N member spheres (children of one crowd object) against N / 10 enemy spheres, and one
/// physics step of them, beside two floors: reading every volume's world centre through its parent chain, and
/// one pass over a flat array of the same centres.
/// </summary>
public sealed class PhysicsStage : IDisposable
{
    private const int MemberLayer = 1;
    private const int EnemyLayer = 2;

    private readonly HeadlessHost _host;
    private readonly List<SphereVolume> _volumes = new();
    private readonly Vector3[] _centres;

    public PhysicsStage(int n)
    {
        _host = new HeadlessHost();
        _host.Load("Bench", e =>
        {
            var rng = new GameRandom(7);
            var crowd = e.CreateObject("crowd");
            // Members packed in a disc about as dense as the crowd's rings.
            float discRadius = MathF.Sqrt(n) * 0.45f;
            for (int i = 0; i < n; i++)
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
            for (int i = 0; i < n / 10; i++)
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
        // The first steps size the search's buffers; a steady step is what is measured.
        for (int i = 0; i < 3; i++) Step();
        _centres = _volumes.Select(v => v.WorldCenter).ToArray();
    }

    public int VolumeCount => _volumes.Count;

    public float ReadThroughParents()
    {
        float sum = 0;
        foreach (var v in _volumes) sum += v.WorldCenter.X;
        return sum;
    }

    public float ReadFlatArray()
    {
        float sum = 0;
        var centres = _centres;
        for (int i = 0; i < centres.Length; i++) sum += centres[i].X;
        return sum;
    }

    public void Step()
    {
        _host.Engine.Physics.MoveBodies(GameTime.PhysicsStep);
        _host.Engine.Physics.FindNewContacts(static (_, _) => { });
    }

    public void Dispose() => _host.Dispose();
}
