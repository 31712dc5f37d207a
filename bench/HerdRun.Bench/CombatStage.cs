using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Bench;

/// <summary>
/// The heaviest moments of play, built in a headless host and stepped one 1/60 s frame at a time:
/// a running crowd of N members (every one carrying the game's gun), alone or meeting an enemy crowd of N / 2,
/// and the same crowd in its grid at a "Braces" line, standing, firing on four taps a second, or firing at
/// a wave of 200.
/// </summary>
public sealed class CombatStage : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int TapEvery = 15;
    public const int WaveSize = 200;
    private const float LineZ = 20f;
    private const float OuterRadius = 11f;

    public enum Kind { CrowdRunningAlone, CrowdMeetsEnemyCrowd, GridStandingAlone, GridFiringAlone, WaveUnderFire }

    private readonly HeadlessHost _host;
    private readonly bool _tapping;
    private int _frame;

    public CombatStage(Kind kind, int n)
    {
        N = n;
        // Set up as the game's own hosts are: its scenes registered (and with them its burst paths compiled ahead).
        _host = new HeadlessHost(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly], RegisterScenes = GameApp.RegisterScenes });
        _tapping = kind is Kind.GridFiringAlone or Kind.WaveUnderFire;
        PlayerHerd? crowd = null;
        _host.Load("Combat", e =>
        {
            GameLayers.Configure(e);
            crowd = BuildCrowd(e);
            switch (kind)
            {
                case Kind.CrowdMeetsEnemyCrowd:
                    // Just clear of the outer ring: the two crowds touch within the first frames.
                    var enemies = EnemyCrowdTemplates.EnemyCrowd(N / 2, speed: 2f, soldierSpeed: 3f);
                    e.Copy(enemies, new Vector3(0, EnemyCrowdTemplates.EnemyCrowdGroundY, OuterRadius + 5f), Quaternion.Identity);
                    break;
                case Kind.WaveUnderFire:
                    e.Copy(WaveTemplates.Wave(WaveSize), new Vector3(0, 0, LineZ), Quaternion.Identity);
                    break;
                case Kind.GridStandingAlone or Kind.GridFiringAlone:
                    var line = e.CreateObject("Braces");
                    line.Tag = Tags.Braces;
                    line.Transform.Position = new Vector3(0, 0, LineZ);
                    var box = line.AddComponent<BoxVolume>();
                    box.Size = new Vector3(24, 3, 0.6f);
                    box.Layer = GameLayers.Items;
                    break;
            }
        });
        _host.Engine.Step(Frame);
        GrowCrowd(crowd!);
        Crowd = crowd!;
        crowd!.movSpeed = 15f;
        if (kind is Kind.CrowdRunningAlone or Kind.CrowdMeetsEnemyCrowd)
        {
            _host.Engine.Step(Frame);
            return;
        }
        // Run to the line: grid, stance, and the wave starts.
        for (int i = 0; i < 300 && crowd.movSpeed != 0; i++) _host.Engine.Step(Frame);
        if (crowd.movSpeed != 0) throw new InvalidOperationException("The crowd did not stop at its line.");
        // A second and a half of firing first, so bullets are in flight as in steady play.
        for (int i = 0; i < 90; i++) Step();
    }

    public int N { get; }
    public PlayerHerd Crowd { get; }
    public Engine Engine => _host.Engine;

    /// <summary>True when the frame about to run has a finger going down (every member fires on it).</summary>
    public bool NextIsTap => _tapping && _frame % TapEvery == 0;

    public void Step()
    {
        if (_tapping && _frame % TapEvery == 0) _host.Input.Queue(true, new Vector2(540, 1200));
        else if (_tapping && _frame % TapEvery == 1) _host.Input.Queue(false, new Vector2(540, 1200));
        _frame++;
        _host.Engine.Step(Frame);
    }

    public void Dispose() => _host.Dispose();

    private static PlayerHerd BuildCrowd(Engine e)
    {
        var o = e.CreateObject("Crowd");
        o.Tag = Tags.Player;
        var volume = o.AddComponent<SphereVolume>();
        volume.Radius = 0.6f;
        volume.Layer = GameLayers.Crowd;
        var crowd = o.AddComponent<PlayerHerd>();
        var member = MemberTemplates.Member(MemberTemplates.Blood());
        ShotTemplates.AddGun(member);
        crowd.prefab = [member];
        crowd.playerAnim = [Characters.PlayerIdle, Characters.PlayerRun, Characters.PlayerShoot];
        crowd.numberofPlayer = e.CreateObject("Count").AddComponent<TextLabel>();
        return crowd;
    }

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
