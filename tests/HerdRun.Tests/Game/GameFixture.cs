using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

/// <summary>The level scene in a headless host, with helpers to grow the crowd and put things in its way.</summary>
internal sealed class GameFixture : IDisposable
{
    /// <param name="beforeStart">Changes the built scene before its first frame.</param>
    public GameFixture(int level = 0, bool sound = true, Action<Engine>? beforeStart = null)
    {
        Host = new HeadlessHost(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly], RegisterScenes = GameApp.RegisterScenes });
        Settings.SetInt(Store.SelectedLevel, level);
        if (sound) Settings.SetInt(Store.Sound, 1);
        Host.Load("GamePlay");
        beforeStart?.Invoke(Engine);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SettingsStore Settings => Host.Engine.Settings;
    public PlayerHerd Crowd => PlayerHerd.ins!;
    public GameManager Game => GameManager.instance!;
    public AudioSource Effects => SoundManager.ins!.audioSource!;
    public string Label => Crowd.numberofPlayer!.text;
    public float TriggerRadius => Crowd.Object.Require<SphereVolume>().Radius;

    /// <summary>Takes the level's track and items away, so only what a test puts down is in the crowd's way.</summary>
    public void ClearTrack()
    {
        foreach (var o in Engine.Objects.Where(o => o.Parent is null && o.Name.StartsWith("Level ")).ToList()) Engine.Destroy(o);
        Host.Step();
    }

    /// <summary>Adds members until the roster holds <paramref name="count"/>, without touching the ring radius.</summary>
    public void GrowTo(int count)
    {
        Crowd.CreateEnemiesAroundPoint(count - Crowd.herd.Count, Crowd.Transform.Position, 1.5f);
        Host.Step();
        Assert.Equal(count, Crowd.herd.Count);
    }

    /// <summary>A holder at the crowd's place on the ground; what is built under it meets the crowd on the next step.</summary>
    public SceneObject AtCrowd()
    {
        var p = Crowd.Transform.Position;
        var holder = Engine.CreateObject("Holder");
        holder.Transform.Position = new Vector3(p.X, 0, p.Z);
        return holder;
    }

    /// <summary>A bare object with a tag and a small volume on a layer, at a world point.</summary>
    public SceneObject StandIn(string tag, int layer, Vector3 at)
    {
        var o = Engine.CreateObject(tag + "StandIn");
        o.Tag = tag;
        o.Transform.Position = at;
        var v = o.AddComponent<SphereVolume>();
        v.Radius = 0.2f;
        v.Layer = layer;
        return o;
    }

    public static Vector3 BodyOf(SceneObject member) => member.Transform.Position + new Vector3(0, 0.5f, 0);

    public void Dispose() => Host.Dispose();
}
