using System.Numerics;
using BenchmarkDotNet.Attributes;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Bench;

/// <summary>
/// The heaviest moments of play, one simulated frame (engine.Step of 1/60 s: physics, behaviours, end of frame)
/// per operation, averaged over one second of play:
/// a running crowd of N members meeting an enemy crowd of N / 2 soldiers, and N members in their grid
/// shooting down a wave of 200 soldiers on four taps a second; each beside the same crowd alone.
/// Every member carries the game's gun. Each second of play starts from a freshly built scene; the worst
/// single frame of each second is written to the log as "worst frame".
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
[MemoryDiagnoser]
public class CombatBenchmark
{
    private const float Frame = 1f / 60f;
    private const int Frames = 60;
    private const int TapEvery = 15;
    private const int WaveSize = 200;
    private const float LineZ = 20f;

    [Params(1_000, 5_000)]
    public int N;

    private HeadlessHost _host = null!;
    private int _frame;
    private long _worstTicks;
    private string _running = "";

    // ---------------------------------------------------------------------------------------------
    // The crowd running into an enemy crowd.
    // ---------------------------------------------------------------------------------------------

    [IterationSetup(Target = nameof(CrowdRunningAlone))]
    public void SetUpRunningAlone() => SetUpRun(withEnemies: false);

    [IterationSetup(Target = nameof(CrowdMeetsEnemyCrowd))]
    public void SetUpClash() => SetUpRun(withEnemies: true);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CrowdRunningAlone() => RunFrames(tapping: false);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CrowdMeetsEnemyCrowd() => RunFrames(tapping: false);

    // ---------------------------------------------------------------------------------------------
    // The crowd in its grid at a "Braces" line, firing at the wave.
    // ---------------------------------------------------------------------------------------------

    [IterationSetup(Target = nameof(GridStandingAlone))]
    public void SetUpGridAlone() => SetUpGrid(withWave: false, tapping: false);

    [IterationSetup(Target = nameof(GridFiringAlone))]
    public void SetUpGridFiring() => SetUpGrid(withWave: false, tapping: true);

    [IterationSetup(Target = nameof(WaveUnderFire))]
    public void SetUpWave() => SetUpGrid(withWave: true, tapping: true);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void GridStandingAlone() => RunFrames(tapping: false);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void GridFiringAlone() => RunFrames(tapping: true);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WaveUnderFire() => RunFrames(tapping: true);

    [IterationCleanup]
    public void TearDown()
    {
        Console.WriteLine($"// worst frame {_running} N={N}: {_worstTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F2} ms");
        Console.WriteLine($"// profile {_running} N={N}: {_host.Engine.Profile}");
        _host.Dispose();
    }

    // ---------------------------------------------------------------------------------------------

    private void RunFrames(bool tapping, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
    {
        _running = name;
        _worstTicks = 0;
        _host.Engine.Profile.Reset();
        for (int i = 0; i < Frames; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Step(tapping);
            _worstTicks = Math.Max(_worstTicks, System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
    }

    private void Step(bool tapping)
    {
        if (tapping && _frame % TapEvery == 0) _host.Input.Queue(true, new Vector2(540, 1200));
        else if (tapping && _frame % TapEvery == 1) _host.Input.Queue(false, new Vector2(540, 1200));
        _frame++;
        _host.Engine.Step(Frame);
    }

    private void SetUpRun(bool withEnemies)
    {
        PlayerHerd? crowd = null;
        StartScene(e =>
        {
            crowd = Crowd(e);
            if (withEnemies)
            {
                // Just clear of the outer ring: the two crowds touch within the first frames.
                var enemies = EnemyTemplates.EnemyCrowd(N / 2, speed: 2f, soldierSpeed: 3f);
                e.Copy(enemies, new Vector3(0, EnemyTemplates.EnemyCrowdGroundY, OuterRadius + 5f), Quaternion.Identity);
            }
        });
        GrowCrowd(crowd!);
        crowd!.movSpeed = 15f;
        _host.Engine.Step(Frame);
    }

    private void SetUpGrid(bool withWave, bool tapping)
    {
        PlayerHerd? crowd = null;
        StartScene(e =>
        {
            crowd = Crowd(e);
            if (withWave)
            {
                e.Copy(EnemyTemplates.Wave(WaveSize), new Vector3(0, 0, LineZ), Quaternion.Identity);
            }
            else
            {
                var line = e.CreateObject("Braces");
                line.Tag = Tags.Braces;
                line.Transform.Position = new Vector3(0, 0, LineZ);
                var box = line.AddComponent<BoxVolume>();
                box.Size = new Vector3(24, 3, 0.6f);
                box.Layer = GameLayers.Items;
            }
        });
        GrowCrowd(crowd!);
        // Run to the line: grid, stance, and the wave starts.
        crowd!.movSpeed = 15f;
        for (int i = 0; i < 300 && crowd.movSpeed != 0; i++) _host.Engine.Step(Frame);
        if (crowd.movSpeed != 0) throw new InvalidOperationException("The crowd did not stop at its line.");
        // A second and a half of firing first, so bullets are in flight as in steady play.
        for (int i = 0; i < 90; i++) Step(tapping);
    }

    private void StartScene(Action<Engine> build)
    {
        _frame = 0;
        _host = new HeadlessHost(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly] });
        _host.Load("Combat", e =>
        {
            GameLayers.Configure(e);
            build(e);
        });
        _host.Engine.Step(Frame);
    }

    private static PlayerHerd Crowd(Engine e)
    {
        var o = e.CreateObject("Crowd");
        o.Tag = Tags.Player;
        var volume = o.AddComponent<SphereVolume>();
        volume.Radius = 0.6f;
        volume.Layer = GameLayers.Crowd;
        var crowd = o.AddComponent<PlayerHerd>();
        var member = MemberTemplates.Member(MemberTemplates.Blood());
        EnemyTemplates.AddGun(member);
        crowd.prefab = [member];
        crowd.playerAnim = [Characters.PlayerIdle, Characters.PlayerRun, Characters.PlayerShoot];
        crowd.numberofPlayer = e.CreateObject("Count").AddComponent<TextLabel>();
        return crowd;
    }

    private const float OuterRadius = 11f;

    // As gates would have grown it: a ring at each radius 3, 5, ... 11, most members on the last.
    private void GrowCrowd(PlayerHerd crowd)
    {
        int left = N - crowd.herd.Count;
        int[] rings = [9, 40, 150, N / 5];
        float radius = 3f;
        foreach (int size in rings)
        {
            int n = Math.Min(size, left);
            crowd.CreateEnemiesAroundPoint(n, crowd.Transform.Position, radius);
            left -= n;
            radius += 2f;
        }
        crowd.CreateEnemiesAroundPoint(left, crowd.Transform.Position, OuterRadius);
        _host.Engine.Step(Frame);
    }
}
