using System.Numerics;
using HerdRun.Game.Levels;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>
/// The level scene: level creation, the panels, the effect player, the crowd with its label, friends and pulse,
/// the following camera and the screen controls.
/// </summary>
public static class GamePlayScene
{
    public const float BoundX = 7f;
    /// <summary>One full-width drag (1080 reference pixels) crosses from one bound to the other.</summary>
    public const float DragGain = 2 * BoundX / InputState.ReferenceWidth;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneNames.GamePlay, Build);

    private static void Build(Engine engine)
    {
        GameLayers.Configure(engine);
        var blood = MemberTemplates.Blood();
        var member = MemberTemplates.Member(blood);
        // Every member carries a gun, so a tap fires a volley from the whole crowd.
        ShotTemplates.AddGun(member);

        var levels = engine.CreateObject("LevelManager").AddComponent<LevelManager>();
        var data = LevelLibrary.LoadAll(engine.Log);
        levels.levels = data.Select((level, i) => LevelBuilder.Template(i, level, blood)).ToArray();
        levels.refusals = data.Select(level => level.Refusal).ToArray();

        var sound = engine.CreateObject("SoundManager");
        sound.AddComponent<AudioSource>();
        var player = sound.AddComponent<SoundManager>();
        player.Death = GameSounds.Death;
        player.Boom = GameSounds.Boom;
        player.PlayerOoh = GameSounds.PlayerOoh;
        player.GameComplete = GameSounds.GameComplete;
        player.Decrease = GameSounds.Decrease;
        player.Increase = GameSounds.Increase;

        var crowd = BuildCrowd(engine, member, blood);

        var cameraObject = engine.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FogStart = 70f;
        camera.FogEnd = 200f;
        camera.Background = Rgba.Hex(0x5db8ff);
        camera.FogColor = Rgba.Hex(0xc4e4ff);
        cameraObject.AddComponent<CameraFollow>().target = crowd.Object;

        var game = engine.CreateObject("GameManager").AddComponent<GameManager>();
        game.playerScript = crowd.Object;
        GamePlayUi.Build(engine, game, EventSounds(engine));
    }

    private static EventSounds EventSounds(Engine engine)
    {
        var o = engine.CreateObject("EventSounds");
        AudioSource Source(AudioClip clip)
        {
            var source = o.AddComponent<AudioSource>();
            source.clip = clip;
            return source;
        }
        var sounds = o.AddComponent<EventSounds>();
        sounds.friendJoined = Source(GameSounds.FriendJoined);
        sounds.waveCleared = Source(GameSounds.WaveCleared);
        sounds.levelFailed = Source(GameSounds.LevelFailed);
        sounds.button = Source(MenuSounds.Tap);
        return sounds;
    }

    // On the counter's own canvas, resting on its top edge: the two are drawn at one scale, so however far the
    // camera pulls back (labels stop shrinking there) the pop never slides over the count.
    private static TextLabel GatePopLabel(SceneObject counterCanvas)
    {
        var root = counterCanvas.CreateChild("GatePop");
        root.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(480, 160), pivot: new Vector2(0.5f, 1f));
        var label = Parts.Stretched(root, "Text").AddComponent<TextLabel>();
        label.FontSize = 160f;
        label.Color = Rgba.White;
        label.Outline = true;
        return label;
    }

    private static PlayerHerd BuildCrowd(Engine engine, SceneObject member, SceneObject blood)
    {
        var o = engine.CreateObject("Crowd");
        o.Tag = Tags.Player;
        o.Transform.Position = new Vector3(0, MemberTemplates.CrowdHeight, 0);
        var trigger = o.AddComponent<SphereVolume>();
        trigger.Radius = 0.6f;
        trigger.Center = new Vector3(0, 1f, 0);
        trigger.Layer = GameLayers.Crowd;

        var counter = Parts.WorldLabel(o, "Counter", "1", new Vector3(0, 3.3f, 0), new Vector2(220, 110), 0.012f, 84f,
            Rgba.White, Rgba.Hex(0x2f7bff, 230));
        // Ahead of the crowd's own behaviour, so it sees a gate before the gate acts.
        var pop = o.AddComponent<GatePop>();
        pop.label = GatePopLabel(counter.Object.Parent!);

        var herd = o.AddComponent<PlayerHerd>();
        herd.Pos_minX = -BoundX;
        herd.Pos_maxX = BoundX;
        herd.speed = DragGain;
        herd.prefab = [member];
        herd.playerAnim = [Characters.PlayerIdle, Characters.PlayerRun, Characters.PlayerShoot];
        herd.FriendsAnim = [Characters.FriendIdle, Characters.FriendRun];
        herd.spacing = MemberTemplates.GridSpacing;
        herd.RadiusSize = 1f;
        herd.numOfCircle = 1;

        herd.numberofPlayer = counter;

        // Friends that some levels let join on the first frame: hidden under the crowd so they run with it.
        var places = new[] { new Vector3(-1.4f, 0.5f, -1.2f), new Vector3(1.4f, 0.5f, -1.2f), new Vector3(-1.6f, 0.5f, 0.6f), new Vector3(1.6f, 0.5f, 0.6f) };
        herd.frd = places.Select(p =>
        {
            var friend = MemberTemplates.Friend(o, blood, Tags.MainPlayer, GameLayers.Members);
            friend.Transform.LocalPosition = p;
            friend.GetChild(0).SetActive(true);
            friend.SetActive(false);
            return friend;
        }).ToArray();

        var pulse = Parts.Shape(o, "Sphereofplayer", ShapeKind.Cylinder, Rgba.Hex(0x7fd3ff, 60), new Vector3(2f, 0.02f, 2f), new Vector3(0, 0.52f, 0), translucent: true, lit: false);
        pulse.AddComponent<Animator>().controller = PulseRing.Clip;
        Parts.Particles(pulse, new ParticleLook(Rgba.Hex(0xbfefff), StartSize: 0.18f, Lifetime: 0.5f, Speed: 4f, Gravity: 4f) { BurstOnPlay = 18 });
        pulse.AddComponent<PulseRing>();
        pulse.AddComponent<ForFalseAnimation>();
        herd.Sphereofplayer = pulse;
        return herd;
    }
}
