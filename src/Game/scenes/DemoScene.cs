/*
 * Builds a showcase level entirely in code and lets outside callers set the size of its crowd.
 * Register hands Build to the engine's scene list, and Build creates the camera, the static
 * shapes, the enemies, the crowd, the controls and the music in one pass. The slider, the sound
 * button and the run/shoot toggle write Target, Muted and Shooting on DemoCrowd, whose OnFrame
 * turns them into members, music volume and animations. The crowd has to exist before the
 * controls, because their handlers capture it. SetCrowdSize finds the same crowd by its tag and
 * resizes it at once.
 */
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>
/// A showcase of everything the game draws: a stretch of track with gates, a crowd that can grow to
/// thousands, enemies, particles and the UI widgets. The render benchmark runs it too.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Used both as the crowd's first Target and as the slider's first value, so the two agree from
    /// the start.
    /// </summary>
    public const int StartCount = 300;
    /// <summary>
    /// Limits the slider; SetCrowdSize accepts up to four times as many, 12000.
    /// </summary>
    public const int MaxCount = 3000;

    /// <summary>The road's colour, for the window test to find the track in a screenshot.</summary>
    public static readonly Rgba RoadColor = Rgba.Hex(0xd8e0eb);

    /// <summary>
    /// The road spans x from -4 to 4. Rails and finish tiles are worked out from this, but lane
    /// lines and gates have fixed x positions and must be moved by hand if it changes.
    /// </summary>
    private const float RoadHalfWidth = 4f;
    private const float TrackStart = -12f;
    /// <summary>
    /// Together with TrackStart this gives a road 222 long, centred on z = 99.
    /// </summary>
    private const float TrackEnd = 210f;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneNames.Demo, Build);

    /// <summary>Grows or shrinks the demo crowd at once; does nothing outside the demo scene.</summary>
    public static void SetCrowdSize(Engine engine, int count)
    {
        // DemoCrowd is private to this class, so the tag is the way to reach it from an engine
        // alone.
        if (engine.FindWithTag(Tags.DemoCrowd)?.GetComponent<DemoCrowd>() is not { } crowd) return;
        // A negative count becomes 0 and 20000 becomes 12000. The lower bound matters because
        // Resize can't shrink below an empty list.
        int n = Math.Clamp(count, 0, MaxCount * 4);
        if (crowd.SizeSlider is { } slider) slider.value = n; // the slider's own limit must not cap a benchmark's crowd
        // Assigned after the slider, so this count stands even if moving the slider has just
        // written a capped one through its handler.
        crowd.Target = n;
        // Resizing here instead of waiting for the next OnFrame means the members exist when the
        // call returns.
        crowd.Resize();
    }

    private static void Build(Engine engine)
    {
        BuildCamera(engine);
        // The world hangs under one root at the origin, so its parts are placed by the game's own builders.
        var world = engine.CreateObject("World");
        BuildTrack(world);
        BuildScenery(world);
        BuildGate(world, new Vector3(-2f, 0, 15f), "+5", Rgba.Hex(0x2fd36a, 120));
        BuildGate(world, new Vector3(2f, 0, 15f), "x2", Rgba.Hex(0x3a8dff, 120));
        // Along z the crowd stands at 4, the gates at 15, the enemies at 34 and the finish at 62,
        // so all of them lie ahead of the camera at -9.
        BuildEnemies(engine, new Vector3(0, 0, 34f));
        BuildFinish(world, 62f);
        var crowd = BuildCrowd(engine, new Vector3(0, 0, 4f));
        BuildUi(engine, crowd);
        BuildMusic(engine);
    }

    private static void BuildCamera(Engine engine)
    {
        var o = engine.CreateObject("Camera");
        o.Transform.Position = new Vector3(0, 9.5f, -9f);
        // Aimed after the position is set, since the direction depends on both points.
        o.Transform.LookAt(new Vector3(0, 0f, 12f));
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Background = Rgba.Hex(0x5db8ff);
        cam.FogColor = Rgba.Hex(0xc4e4ff);
        cam.FogStart = 38f;
        // The road runs on to z = 210, far beyond this distance from the camera, so its end is
        // lost in the fog.
        cam.FogEnd = 115f;
    }

    private static void BuildTrack(SceneObject world)
    {
        float length = TrackEnd - TrackStart, middle = (TrackStart + TrackEnd) / 2;
        // The box is placed by its centre: 0.4 high and centred at -0.2, it has its top at y = 0,
        // the level the other parts are measured from.
        Parts.Shape(world, "Road", ShapeKind.Box, RoadColor, new Vector3(RoadHalfWidth * 2, 0.4f, length), new Vector3(0, -0.2f, middle));

        // Candy-striped rails, alternating segments on both sides.
        const float segment = 4f;
        int i = 0;
        // Starts run from -12 to 208, which makes 56 segments a side; the last one reaches 212,
        // slightly past the road. Centred at x = 4.15 and 0.3 wide, a rail touches the road's edge
        // at 4.
        for (float z = TrackStart; z < TrackEnd; z += segment, i++)
        {
            var color = i % 2 == 0 ? Rgba.Hex(0xff5d73) : Rgba.White;
            foreach (float side in new[] { -1f, 1f })
                Parts.Shape(world, "Rail", ShapeKind.Box, color, new Vector3(0.3f, 0.45f, segment), new Vector3(side * (RoadHalfWidth + 0.15f), 0.12f, z + segment / 2));
        }

        // Dashed lane lines.
        for (float z = TrackStart + 2; z < TrackEnd; z += 6f)
            foreach (float x in new[] { -1.33f, 1.33f })
                Parts.Shape(world, "Stripe", ShapeKind.Box, Rgba.Hex(0xffffff), new Vector3(0.16f, 0.02f, 2.4f), new Vector3(x, 0.005f, z));

        // Mown grass in bands on both sides.
        i = 0;
        // Bands start 20 before the road and run past its end. At y = -0.35 the grass passes below
        // the road's top, so one wide plane serves both sides without covering the road.
        for (float z = TrackStart - 20; z < TrackEnd + 20; z += 10f, i++)
            Parts.Shape(world, "Grass", ShapeKind.Plane, i % 2 == 0 ? Rgba.Hex(0x86d96a) : Rgba.Hex(0x78cf5e), new Vector3(240, 1, 10), new Vector3(0, -0.35f, z + 5));
    }

    private static void BuildScenery(SceneObject world)
    {
        // A fixed seed gives the same trees on each build. The draws share one sequence, so adding
        // or reordering one changes the trees that follow.
        var rng = new GameRandom(11);
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // At least 7.5 from the middle, so even the widest crown, reaching 1.4 inwards, stays
            // clear of the rails.
            var at = new Vector3(side * rng.Range(7.5f, 16f), 0, rng.Range(-4f, 120f));
            float height = rng.Range(1.6f, 2.8f);
            // Lowered by 0.35 to stand on the grass: a trunk 2 high is centred at 0.65 and spans
            // -0.35 to 1.65.
            Parts.Shape(world, "Trunk", ShapeKind.Cylinder, Rgba.Hex(0xa0704a), new Vector3(0.4f, height, 0.4f), at + new Vector3(0, height / 2 - 0.35f, 0));
            float crown = rng.Range(1.8f, 2.8f);
            var leaves = rng.Value < 0.5f ? Rgba.Hex(0x3fae55) : Rgba.Hex(0x5cc36a);
            // The crown sinks over the trunk's top so no gap shows. With height 2 and crown 2 its
            // centre is at 2.25 and its underside at 1.35, below the trunk's top at 1.65.
            Parts.Shape(world, "Crown", ShapeKind.Sphere, leaves, new Vector3(crown, crown * 0.9f, crown), at + new Vector3(0, height + crown * 0.3f - 0.35f, 0));
        }
    }

    private static readonly ParticleLook GateSparkles = new(Rgba.Hex(0xfff2a8, 230), StartSize: 0.22f, Lifetime: 1.4f, Speed: 1.3f, Gravity: -0.6f)
    {
        Rate = 12f,
        BurstOnPlay = 10,
        PlayOnCreate = true,
        Additive = true,
    };

    private static readonly ParticleLook Dust = new(Rgba.Hex(0xffffff, 150), StartSize: 0.7f, Lifetime: 0.9f, Speed: 1.2f, Gravity: 0.5f)
    {
        Rate = 20f,
        PlayOnCreate = true,
    };

    /// <summary>
    /// A gate is for show here: DemoCrowd takes its size from Target alone, so the text doesn't
    /// change the crowd. At x = -2 and 2, panels 3.7 wide leave a 0.3 gap between them and stay
    /// within the road.
    /// </summary>
    private static void BuildGate(SceneObject world, Vector3 at, string text, Rgba color)
    {
        const float width = 3.7f, height = 2.6f;
        var gate = Parts.Point(world, "Gate", at);
        Parts.Shape(gate, "Panel", ShapeKind.Box, color, new Vector3(width, height, 0.12f), new Vector3(0, height / 2, 0), translucent: true);
        foreach (float side in new[] { -1f, 1f })
            Parts.Shape(gate, "Post", ShapeKind.Cylinder, Rgba.White, new Vector3(0.26f, height + 0.2f, 0.26f), new Vector3(side * width / 2, height / 2 + 0.1f, 0));
        // Reuses the panel's colour with full alpha, so the bar is solid above a see-through
        // panel.
        Parts.Shape(gate, "Top", ShapeKind.Box, color with { A = 255 }, new Vector3(width + 0.3f, 0.24f, 0.28f), new Vector3(0, height + 0.2f, 0));

        // Placed 0.1 towards the camera, in front of the panel's face at -0.06, or the panel would
        // cover the text. At scale 0.01 the canvas measures 3.2 by 2, inside the panel.
        var label = Parts.WorldCanvas(gate, "GateLabel", new Vector3(0, height * 0.55f, -0.1f), new Vector2(320, 200), 0.01f);
        var t = Parts.Stretched(label, "Text").AddComponent<TextLabel>();
        t.text = text;
        t.FontSize = 150;

        Parts.Particles(Parts.Point(gate, "Sparkles", new Vector3(0, 0.6f, 0)), GateSparkles);
    }

    private static void BuildEnemies(Engine engine, Vector3 centre)
    {
        var group = engine.CreateObject("Enemies");
        group.Transform.Position = centre;
        int n = 0;
        // Four rows of nine make 36 enemies.
        for (int row = 0; row < 4; row++)
            for (int col = -4; col <= 4; col++, n++)
            {
                var e = engine.CreateObject("Enemy", group);
                // Position is in world space, so centre is added again although the group already
                // stands there. Odd rows shift by 0.35, half the column spacing, to stagger the
                // ranks.
                e.Transform.Position = centre + new Vector3(col * 0.7f + (row % 2) * 0.35f, -0.5f, row * 0.7f);
                e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing the crowd
                e.AddComponent<ModelRenderer>().Model = row == 0 ? Characters.WaveSoldier : Characters.Enemy;
                var animator = e.AddComponent<Animator>();
                animator.controller = Characters.EnemyController;
                // The controller is set first, as the trigger is meant for it. The front row
                // fires; behind it, n grows by nine a row, a multiple of three, so the walkers
                // stand in the same columns (-4, -1 and 2) of each row.
                animator.SetTrigger(row == 0 ? AnimationTriggers.RunFiring : n % 3 == 0 ? AnimationTriggers.EnemyWalk : AnimationTriggers.Idle);
            }
        // A few already knocked down in front of them.
        for (int i = 0; i < 3; i++)
        {
            var e = engine.CreateObject("Fallen", group);
            // Gives x offsets of -1.8, -0.1 and 1.6, and the growing turn below keeps the bodies
            // from lying parallel.
            e.Transform.Position = centre + new Vector3(-1.8f + i * 1.7f, -0.5f, -2.2f);
            e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + i * 0.5f);
            e.AddComponent<ModelRenderer>().Model = Characters.Enemy;
            var animator = e.AddComponent<Animator>();
            animator.controller = Characters.EnemyController;
            animator.SetTrigger(AnimationTriggers.Death);
        }
    }

    private static void BuildFinish(SceneObject world, float z)
    {
        const int columns = 10;
        // Ten cells of 0.8 fill the road exactly, with centres from -3.6 to 3.6.
        float cell = RoadHalfWidth * 2 / columns;
        for (int row = 0; row < 2; row++)
            for (int c = 0; c < columns; c++)
            {
                var color = (row + c) % 2 == 0 ? Rgba.White : Rgba.Hex(0x222b3a);
                // Centred at half its 0.02 height, a tile rests on the road with its top just
                // above it, so the two surfaces don't flicker through each other.
                Parts.Shape(world, "Finish", ShapeKind.Box, color, new Vector3(cell, 0.02f, cell), new Vector3(-RoadHalfWidth + cell * (c + 0.5f), 0.01f, z + row * cell), lit: false);
            }
    }

    private static DemoCrowd BuildCrowd(Engine engine, Vector3 at)
    {
        var root = engine.CreateObject("Crowd");
        root.Tag = Tags.DemoCrowd;
        root.Transform.Position = at;

        var template = SceneObject.CreateTemplate("Member");
        template.AddComponent<ModelRenderer>().Model = Characters.Member;
        // Copies start out running; Add switches them when the crowd is shooting.
        template.AddComponent<Animator>().controller = Characters.PlayerRun;

        var counter = Parts.WorldCanvas(root, "Counter", new Vector3(0, 2.2f, 0), new Vector2(200, 100), 0.009f);
        UiKit.Image(Parts.Stretched(counter, "Badge"), Sprites.ButtonBlue);
        var label = Parts.Stretched(counter, "Count").AddComponent<TextLabel>();
        label.FontSize = 78;

        Parts.Particles(Parts.Point(root, "Dust", new Vector3(0, 0.1f, -2f)), Dust);

        var crowd = root.AddComponent<DemoCrowd>();
        crowd.Template = template;
        crowd.Counter = label;
        crowd.Target = StartCount;
        // Needs Template and Counter, which Resize uses straight away. SizeLabel is still null
        // here and is skipped until BuildUi supplies it.
        crowd.Resize();
        return crowd;
    }

    private static void BuildUi(Engine engine, DemoCrowd crowd)
    {
        var root = UiKit.ScreenCanvas(engine, "Ui", 0);

        // Top: the level pill, a star count, sound and pause.
        var pill = UiKit.ImageAt(root, "Level", Sprites.PanelDark, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(380, 116));
        UiKit.FillLabel(pill, "LEVEL 1", 62);

        var stars = UiKit.ImageAt(root, "Stars", Sprites.PanelDark, new Vector2(0, 0), new Vector2(170, 120), new Vector2(250, 100));
        UiKit.ImageAt(stars, "Star", Sprites.IconStar, new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(76, 76));
        var starCount = UiKit.FillLabel(stars, "120", 56);
        // Moves the number 30 right of the pill's centre to make room for the star.
        starCount.Transform.Object.Require<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(150, 90));

        var sound = RoundButton(root, "Sound", Sprites.IconSoundOn, new Vector2(1, 0), new Vector2(-225, 120));
        // Relies on RoundButton naming its child "Icon"; a different name there would make this
        // lookup fail.
        var soundIcon = sound.Object.FindInTree("Icon")!.Require<UIImage>();
        sound.onClick = () =>
        {
            // The icon itself holds the state. On the first press it shows sound on, so on becomes
            // false, the icon changes and the crowd is muted.
            bool on = soundIcon.sprite != Sprites.IconSoundOn;
            soundIcon.sprite = on ? Sprites.IconSoundOn : Sprites.IconSoundOff;
            crowd.Muted = !on;
        };
        var pause = RoundButton(root, "Pause", Sprites.IconPause, new Vector2(1, 0), new Vector2(-95, 120));
        pause.Shortcuts = ["P", "Escape"];
        var pauseIcon = pause.Object.FindInTree("Icon")!.Require<UIImage>();
        pause.onClick = () =>
        {
            // True when this press is to pause, read from the clock rather than a flag. Resuming
            // sets the scale to 1, whatever it was before the pause.
            bool paused = engine.Time.TimeScale > 0;
            engine.Time.TimeScale = paused ? 0 : 1;
            pauseIcon.sprite = paused ? Sprites.IconPlay : Sprites.IconPause;
        };

        // Bottom: the crowd size slider and the run/shoot toggle.
        var panel = UiKit.ImageAt(root, "Panel", Sprites.PanelDark, new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(1000, 330));
        // Left empty because DemoCrowd.Resize writes the text once SizeLabel is set.
        var sizeLabel = UiKit.FillLabel(panel, "", 52);
        sizeLabel.Align = TextAlign.Left;
        sizeLabel.Object.Require<UIRect>().Place(new Vector2(0, 0), new Vector2(50, 70), new Vector2(600, 70), new Vector2(0, 0.5f));
        crowd.SizeLabel = sizeLabel;

        var sliderObject = engine.CreateObject("CrowdSlider", panel);
        sliderObject.AddComponent<UIRect>().Place(new Vector2(0, 0), new Vector2(60, 165), new Vector2(540, 46), new Vector2(0, 0.5f));
        var slider = sliderObject.AddComponent<Slider>();
        slider.Interactable = true;
        slider.Fill = Rgba.Hex(0x3ccf6e);
        slider.Background = Rgba.Hex(0x0d1426, 200);
        slider.maxValue = MaxCount;
        slider.value = StartCount;
        // Attached after the first value is set, so that assignment doesn't pass through it. It
        // only records the rounded wish; members are added or removed in the crowd's next OnFrame.
        slider.onValueChanged = v => crowd.Target = (int)MathF.Round(v);
        crowd.SizeSlider = slider;

        var hint = UiKit.FillLabel(panel, "Drag to grow the crowd", 36);
        hint.Color = Rgba.Hex(0xb9c6e6);
        hint.Outline = false;
        hint.Align = TextAlign.Left;
        hint.Object.Require<UIRect>().Place(new Vector2(0, 0), new Vector2(50, 255), new Vector2(560, 60), new Vector2(0, 0.5f));

        var toggle = UiKit.ImageAt(panel, "Toggle", Sprites.ButtonOrange, new Vector2(1, 0.5f), new Vector2(-190, -8), new Vector2(300, 150));
        var toggleLabel = UiKit.FillLabel(toggle, "SHOOT", 60);
        var button = toggle.AddComponent<UIButton>();
        button.Shortcuts = ["Space", "Enter"];
        button.onClick = () =>
        {
            crowd.Shooting = !crowd.Shooting;
            // The caption names what the next press does, not what the crowd is doing now.
            toggleLabel.text = crowd.Shooting ? "RUN" : "SHOOT";
            toggle.Require<UIImage>().sprite = crowd.Shooting ? Sprites.ButtonGreen : Sprites.ButtonOrange;
        };
    }

    private static void BuildMusic(Engine engine)
    {
        var o = engine.CreateObject("Music");
        // DemoCrowd finds the music by this tag to mute it.
        o.Tag = Tags.DemoMusic;
        var source = o.AddComponent<AudioSource>();
        source.clip = SoundSynth.HomeMusic();
        source.Loop = true;
        // DemoCrowd.OnFrame writes the same 0.45 each frame while not muted, so a new volume has
        // to be set in both places.
        source.volume = 0.45f;
        source.Play();
    }

    /// <summary>
    /// Returns the button without a handler; the caller sets onClick and may look up the "Icon"
    /// child to swap its sprite.
    /// </summary>
    private static UIButton RoundButton(SceneObject parent, string name, Sprite icon, Vector2 anchor, Vector2 position)
    {
        var o = UiKit.ImageAt(parent, name, Sprites.Circle, anchor, position, new Vector2(110, 110));
        o.Require<UIImage>().Tint = Rgba.Hex(0x3a86ff);
        UiKit.ImageAt(o, "Icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        return o.AddComponent<UIButton>();
    }

    /// <summary>The demo's crowd: keeps as many members as asked, packed in a disc, running or shooting.</summary>
    private sealed class DemoCrowd : Behaviour
    {
        public SceneObject Template = null!;
        public TextLabel Counter = null!;
        public TextLabel? SizeLabel;
        public Slider? SizeSlider;
        /// <summary>
        /// The size wanted, which Resize then brings about. It must not be negative, or the removal
        /// loop would index an empty list.
        /// </summary>
        public int Target;
        public bool Shooting;
        public bool Muted;
        /// <summary>
        /// A member's index is also its place in the spiral, so members are added and removed at
        /// the end only.
        /// </summary>
        private readonly List<SceneObject> _members = new();
        /// <summary>
        /// The mode the members were last given, kept so that OnFrame notices a change.
        /// </summary>
        private bool _wasShooting;

        protected override void OnFrame()
        {
            Resize();
            if (Shooting != _wasShooting)
            {
                _wasShooting = Shooting;
                // Runs only on a change of mode, so a crowd of thousands isn't gone through each
                // frame.
                foreach (var m in _members) m.Require<Animator>().controller = Shooting ? Characters.PlayerShoot : Characters.PlayerRun;
            }
            if (FindWithTag(Tags.DemoMusic)?.GetComponent<AudioSource>() is { } music) music.volume = Muted ? 0 : 0.45f;
        }

        public void Resize()
        {
            while (_members.Count < Target) Add();
            // Dropping the last member removes the outermost one, so the disc shrinks without
            // holes and Count stays the next free place.
            while (_members.Count > Target)
            {
                Engine.Destroy(_members[^1]);
                _members.RemoveAt(_members.Count - 1);
            }
            Counter.text = _members.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (SizeLabel is not null) SizeLabel.text = $"Soldiers: {_members.Count}";
        }

        // Sunflower packing: every member gets the same area, so the disc stays evenly dense as it grows.
        private void Add()
        {
            int i = _members.Count;
            // The area within r grows by the same amount per member. The 300th (i = 299) lies
            // about 3.8 out, just inside the road's half width of 4; the 3000th lies about 12 out.
            float r = 0.22f * MathF.Sqrt(i + 0.5f);
            // The golden angle in radians, about 137.5 degrees, which keeps successive members
            // from lining up in spokes.
            float a = i * 2.39996323f;
            var local = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var m = Engine.Copy(Template, Transform.Position + local, Quaternion.Identity, Object);
            // OnFrame swaps controllers only when the mode changes, so a member added during
            // shooting would otherwise keep running.
            if (Shooting) m.Require<Animator>().controller = Characters.PlayerShoot;
            _members.Add(m);
        }
    }
}
