using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game.Enemies;

/// <summary>Small scenes for the combat tests: a player's crowd, a sound player, a game manager, touch probes.</summary>
internal static class CombatKit
{
    /// <summary>The middle of a soldier's body volume, above its feet: where a probe touches it.</summary>
    public static readonly Vector3 BodyCentre = new(0, 0.55f, 0);
    /// <summary>Out of everyone's reach.</summary>
    public static readonly Vector3 Away = new(0, -50, -500);

    public static HeadlessHost Host(float frameTime = 1f / 60f) =>
        new(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly], FrameTime = frameTime });

    /// <summary>A member as the crowd makes them: tag "MainPlayer", a body volume, an animator, the member behaviour.</summary>
    public static SceneObject MemberTemplate()
    {
        var t = SceneObject.CreateTemplate("Member");
        t.Tag = "MainPlayer";
        t.AddComponent<Animator>().controller = Characters.PlayerIdle;
        Volume(t, 0.3f, GameLayers.Members);
        t.AddComponent<MainPlayer>();
        return t;
    }

    /// <summary>
    /// The player's crowd at <paramref name="at"/>, standing. Its first member is made at the world origin,
    /// as the crowd always does; <paramref name="extra"/> members stand at the given world points.
    /// </summary>
    public static PlayerHerd Crowd(Engine e, Vector3 at, params Vector3[] extra) => Crowd(e, at, withFirstMember: true, extra);

    public static PlayerHerd Crowd(Engine e, Vector3 at, bool withFirstMember, params Vector3[] extra)
    {
        var o = e.CreateObject("Crowd");
        o.Tag = "Player";
        o.Transform.Position = at;
        Volume(o, 0.6f, GameLayers.Crowd);
        var crowd = o.AddComponent<PlayerHerd>();
        var member = MemberTemplate();
        crowd.prefab = withFirstMember ? [member] : [];
        crowd.playerAnim = [Characters.PlayerIdle, Characters.PlayerRun, Characters.PlayerShoot];
        crowd.numberofPlayer = e.CreateObject("CrowdLabel").AddComponent<TextLabel>();
        foreach (var point in extra)
        {
            var m = e.Copy(member, point, Quaternion.Identity, o);
            crowd.herd.Add(m);
        }
        return crowd;
    }

    /// <summary>A sound player with the switch on, so that every request shows in its source's play count.</summary>
    public static AudioSource Sound(Engine e)
    {
        e.Settings.SetInt(Store.Sound, 1);
        var o = e.CreateObject("Sound");
        var source = o.AddComponent<AudioSource>();
        var sound = o.AddComponent<SoundManager>();
        sound.Death = new AudioClip("Death", new float[100]);
        sound.Boom = new AudioClip("Boom", new float[100]);
        return source;
    }

    public static GameManager Manager(Engine e)
    {
        var o = e.CreateObject("Game");
        var game = o.AddComponent<GameManager>();
        game.playBtn = e.CreateObject("Play");
        game.PausePanel = Hidden(e, "Pause");
        game.MissionComplete = Hidden(e, "MissionComplete");
        game.LevelComplete = Hidden(e, "LevelComplete");
        game.LevelFailed = Hidden(e, "LevelFailed");
        return game;
    }

    /// <summary>A stand-in for whatever touches a soldier: a member, a bullet, an obstacle.</summary>
    public static SceneObject Probe(Engine e, string tag, int layer, Vector3 at)
    {
        var o = e.CreateObject("Probe:" + tag);
        o.Tag = tag;
        o.Transform.Position = at;
        Volume(o, 0.2f, layer, Vector3.Zero);
        return o;
    }

    /// <summary>Puts a probe on a point and runs until the physics has seen it there.</summary>
    public static void TouchAt(HeadlessHost host, SceneObject probe, Vector3 point)
    {
        probe.Transform.Position = point;
        host.Step(2);
    }

    public static void MoveAway(HeadlessHost host, SceneObject probe)
    {
        probe.Transform.Position = Away;
        host.Step(2);
    }

    /// <summary>Runs until the game clock has reached <paramref name="seconds"/>.</summary>
    public static void RunUntil(HeadlessHost host, double seconds)
    {
        while (host.Engine.Time.GameSeconds < seconds - 1e-6) host.Step();
    }

    /// <summary>An enemy crowd built from the game's own template, its soldiers standing still unless told otherwise.</summary>
    public static EnemyHerd EnemyCrowd(Engine e, Vector3 at, int total, float speed = 0f, float soldierSpeed = 0f, float scaleY = 1f)
    {
        var crowd = e.Copy(EnemyCrowdTemplates.EnemyCrowd(total, speed, soldierSpeed), at, Quaternion.Identity).Require<EnemyHerd>();
        crowd.EnemyPrefeb!.Transform.LocalScale = new Vector3(1, scaleY, 1);
        return crowd;
    }

    /// <summary>The game's wave, placed ahead of the crowd; its soldiers stand still.</summary>
    public static EnemyInstantiate Wave(Engine e, int total, int health = 3, float z = 20f) =>
        e.Copy(WaveTemplates.Wave(total, health, soldierSpeed: 0), new Vector3(0, 0, z), Quaternion.Identity)
            .Require<EnemyInstantiate>();

    /// <summary>How many blood effects a soldier or member carries.</summary>
    public static int Bloods(SceneObject o) => Enumerable.Range(0, o.ChildCount).Count(i => o.GetChild(i).Name == "Blood");

    public static int CountNamed(Engine e, string name) => e.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    private static SceneObject Hidden(Engine e, string name)
    {
        var o = e.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    private static void Volume(SceneObject o, float radius, int layer, Vector3? center = null)
    {
        var v = o.AddComponent<SphereVolume>();
        v.Radius = radius;
        v.Center = center ?? new Vector3(0, 0.5f, 0);
        v.Layer = layer;
    }
}
