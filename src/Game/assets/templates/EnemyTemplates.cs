using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The templates of the enemies and of everything that fights them, for the level builder to copy:
/// enemy crowds, the final wave with its line, panel and barrier, gunmen, guns and bullets, the launcher
/// and its guided bullet, the firing friend, flashes and swinging obstacles.
/// What a level places (crowds, waves, spawners, launchers, friends, flashes, obstacles) is built under the
/// level's template when a parent is given; the parts copied at run time (soldiers, blood, bullets) are
/// templates of their own, and the small shared ones are built once and must not be edited.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>Crowd soldiers are lifted by half their height when placed; a crowd standing this low keeps their feet on the ground.</summary>
    public const float EnemyCrowdGroundY = -0.5f;
    /// <summary>How far ahead of its "Braces" line a wave's soldiers are centred, and where its barrier stands.</summary>
    public const float WaveDepth = 35f;
    public const float BarrierDistance = 65f;

    public const float PlayerShotForce = 40f;
    /// <summary>A player's shot lives long enough to cross the whole wave, up to its barrier, and no further.</summary>
    public const float PlayerShotLife = BarrierDistance / PlayerShotForce;
    public const float EnemyShotForce = 12f;
    public const float ShotRadius = 0.12f;

    /// <summary>
    /// A wave soldier's reach. It ends its walk on the crowd's origin, the middle of the square the crowd stands in, and
    /// that place is empty whenever the square's columns or rows are even: the nearest members then stand half a grid
    /// diagonal away, and higher, since the soldier walks down to the origin below the road. Its volume reaches them from
    /// there, so every soldier of a wave is touched in the end.
    /// </summary>
    public static readonly float WaveSoldierRadius = ReachFromCrowdOrigin(MemberTemplates.GridSpacing);
    private const float WaveSoldierBodyHeight = 0.55f;
    private const float ReachMargin = 0.1f;

    private static readonly Quaternion FacingPlayer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    // A muzzle's up axis is the way its bullets fly: turned a quarter about x, up points along +z.
    private static readonly Quaternion UpAlongForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>The crowd's and the barrier's animation assets; only whether they are enabled matters to the game.</summary>
    /// <summary>The enemy crowd's disc: its clip, started by each ring, ends by switching its animation off again.</summary>
    public static readonly AnimationController SpherePulse = new AnimationController("EnemySpherePulse", "pulse")
        .At("pulse", 0.6f, nameof(ForFalseAnimation.isEnemy));
    public static readonly AnimationController BarrierOpen = new("BarrierOpen", "open");

    private static SceneObject? _blood, _playerShot, _enemyShot, _guidedShot;

    public static SceneObject Blood => _blood ??= MemberTemplates.Blood();
    /// <summary>The player's straight bullet: tag "Bullet", a body, a trigger, and a short life.</summary>
    public static SceneObject PlayerShot => _playerShot ??= BuildShot("PlayerShot", Tags.Bullet, Rgba.Hex(0xffd23f), PlayerShotLife, GameLayers.PlayerShots);
    /// <summary>The automatic guns' bullet aimed at the crowd: tag "EnemyBullet".</summary>
    public static SceneObject EnemyShot => _enemyShot ??= BuildShot("EnemyShot", Tags.EnemyBullet, Rgba.Hex(0xff5a36), 3f, GameLayers.EnemyShots);
    public static SceneObject GuidedShot => _guidedShot ??= BuildGuidedShot(5f, 12f);

    // ---------------------------------------------------------------------------------------------
    // Enemy crowd.
    // ---------------------------------------------------------------------------------------------

    /// <summary>A soldier of an enemy crowd: red, tag "Enemy", walks at <paramref name="moveSpeed"/> and bleeds when it falls.</summary>
    public static SceneObject EnemySoldier(float moveSpeed = 3f)
    {
        return Walker<EnemiesController>("EnemySoldier", Characters.Enemy, moveSpeed);
    }

    /// <summary>
    /// An enemy crowd of <paramref name="total"/> soldiers that walks at the player's crowd at <paramref name="speed"/>,
    /// with its count above it and its pulsing sphere. Place it at <see cref="EnemyCrowdGroundY"/>.
    /// </summary>
    public static SceneObject EnemyCrowd(int total, float speed, float soldierSpeed = 3f, SceneObject? parent = null)
    {
        var crowd = Placed(parent, "EnemyCrowd");
        crowd.Transform.LocalPosition = new Vector3(0, EnemyCrowdGroundY, 0);
        // Its own volume only cues the crowd's "Walk" as the player's crowd comes into the ring; it meets nothing else.
        Volume(crowd, 5f, GameLayers.Items);
        var herd = crowd.AddComponent<EnemyHerd>();
        herd.EnemyPrefeb = EnemySoldier(soldierSpeed);
        herd.TotalEnemy = total;
        herd.speed = speed;
        // A red pill like the player's own counter, so the two numbers read as a match-up.
        herd.totalEnemies = Parts.WorldLabel(crowd, "Count", CountText.Of(Math.Max(total, 0)), new Vector3(0, 2.9f, 0),
            new Vector2(220, 110), 0.014f, 84f, Rgba.White, Characters.EnemyRed.WithAlpha(235));

        var sphere = crowd.CreateChild("Sphere");
        sphere.Transform.LocalPosition = new Vector3(0, -EnemyCrowdGroundY + 0.02f, 0);
        var disc = sphere.AddComponent<MeshShape>();
        disc.Shape = ShapeKind.Cylinder;
        disc.Size = new Vector3(9.5f, 0.04f, 9.5f);
        disc.Color = Characters.EnemyRed.WithAlpha(70);
        disc.Translucent = true;
        disc.Lit = false;
        sphere.AddComponent<Animator>().controller = SpherePulse;
        sphere.AddComponent<ForFalseAnimation>();
        sphere.SetActive(false);
        herd.Sphere = sphere;
        var fades = crowd.AddComponent<PassedCrowdFades>();
        fades.label = herd.totalEnemies.Object.Parent;
        fades.disc = disc;
        return crowd;
    }

    // ---------------------------------------------------------------------------------------------
    // The final wave.
    // ---------------------------------------------------------------------------------------------

    /// <summary>A soldier of the wave: tag "Enemy_Health", <paramref name="health"/> points, a bar above its head.</summary>
    public static SceneObject WaveSoldier(int health = 3, int speed = 1)
    {
        var soldier = SceneObject.CreateTemplate("WaveSoldier");
        soldier.Tag = Tags.EnemyHealth;
        var anim = Character(soldier, Characters.WaveSoldier);
        Volume(soldier, WaveSoldierRadius, GameLayers.Enemies, new Vector3(0, WaveSoldierBodyHeight, 0));
        var behaviour = soldier.AddComponent<EnemyHealth>();
        behaviour.EnemyAnim = anim;
        behaviour.health = health;
        behaviour.speed = speed;
        behaviour.Bloodprefeb = Blood;
        behaviour.BloodTr = Point(soldier, "BloodPoint", new Vector3(0, 0.6f, 0));

        var bar = WorldCanvas(soldier, "HealthBar", new Vector3(0, 1.45f, 0), new Vector2(110, 16));
        var slider = Stretched(bar, "Bar").AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = Math.Max(health, 1);
        slider.value = health;
        slider.Fill = Rgba.Hex(0xe8403a);
        behaviour.helathBar = slider;
        return soldier;
    }

    /// <summary>
    /// The final wave of <paramref name="total"/> soldiers, waiting behind its "Braces" line (the object's origin).
    /// Its soldiers scatter around <see cref="WaveDepth"/> ahead of the line; its barrier at
    /// <see cref="BarrierDistance"/> sinks when the wave is cleared; its panel counts the soldiers left.
    /// </summary>
    public static SceneObject Wave(int total, int soldierHealth = 3, int soldierSpeed = 1, float lineWidth = 24f, SceneObject? parent = null)
    {
        var root = Placed(parent, "Wave");
        var wave = root.AddComponent<EnemyInstantiate>();
        wave.enabled = false;
        wave.cubePrefab = WaveSoldier(soldierHealth, soldierSpeed);
        wave.TotalEnemy = total;

        var line = root.CreateChild("Braces");
        line.Tag = Tags.Braces;
        var box = line.AddComponent<BoxVolume>();
        box.Size = new Vector3(lineWidth, 3f, 0.6f);
        box.Center = new Vector3(0, 1f, 0);
        box.Layer = GameLayers.Items;
        var stripe = line.AddComponent<MeshShape>();
        stripe.Size = new Vector3(lineWidth, 0.04f, 0.35f);
        stripe.Offset = new Vector3(0, 0.02f, 0);
        stripe.Color = Rgba.White;
        stripe.Lit = false;

        var centre = Point(root, "Pos", new Vector3(0, 0, WaveDepth));
        centre.Transform.LocalRotation = FacingPlayer;
        wave.pos = centre;

        (wave.panel, wave.Enemies, wave.totalEnemies) = WavePanel(root, total);
        wave.ObsAnim = Barrier(root, lineWidth);
        return root;
    }

    // Hung under the wave so that every copy of the wave takes its own panel along; it steps out when copied.
    private static (SceneObject Panel, Slider Left, TextLabel Count) WavePanel(SceneObject wave, int total)
    {
        var panel = wave.CreateChild("WavePanel");
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        panel.AddComponent<ScreenPanel>();
        panel.SetActive(false);

        var back = panel.CreateChild("Backdrop");
        back.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(760, 130));
        back.AddComponent<UIImage>().sprite = new Sprite("WavePanel", Rgba.Hex(0x1d2333, 200));

        var caption = back.CreateChild("Caption");
        caption.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(700, 50));
        var title = caption.AddComponent<TextLabel>();
        title.text = "ENEMIES LEFT";
        title.FontSize = 38;

        var bar = back.CreateChild("Slider");
        bar.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(-50, 88), new Vector2(560, 34));
        var slider = bar.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = Math.Max(total, 0);
        slider.value = total;
        slider.Fill = Characters.EnemyRed;

        var count = back.CreateChild("Left");
        count.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(300, 88), new Vector2(120, 60));
        var label = count.AddComponent<TextLabel>();
        label.text = CountText.Of(Math.Max(total, 0));
        label.FontSize = 48;

        return (panel, slider, label);
    }

    private static Animator Barrier(SceneObject wave, float width)
    {
        var barrier = wave.CreateChild("Barrier");
        barrier.Transform.LocalPosition = new Vector3(0, 0, BarrierDistance);
        var wall = barrier.AddComponent<MeshShape>();
        wall.Size = new Vector3(width, 2.2f, 0.8f);
        wall.Offset = new Vector3(0, 1.1f, 0);
        wall.Color = Rgba.Hex(0xf2f2f2);
        var band = barrier.AddComponent<MeshShape>();
        band.Size = new Vector3(width + 0.02f, 0.5f, 0.82f);
        band.Offset = new Vector3(0, 1.4f, 0);
        band.Color = Characters.EnemyRed;
        var anim = barrier.AddComponent<Animator>();
        anim.controller = BarrierOpen;
        anim.enabled = false;
        barrier.AddComponent<BarrierOpening>().gate = anim;
        return anim;
    }

    // ---------------------------------------------------------------------------------------------
    // Gunmen of the second spawner.
    // ---------------------------------------------------------------------------------------------

    /// <summary>A gunman: tag "Enemy", runs in its firing pose and fires at the crowd every 6 s.</summary>
    public static SceneObject Gunman(float moveSpeed = 1.5f)
    {
        var gunman = Walker<EnemyForDifferent>("Gunman", Characters.Gunman, moveSpeed);

        var gun = gunman.AddComponent<EnemyBullet>();
        gun.bulletPrefeb = EnemyShot;
        gun.shootingForce = EnemyShotForce;
        // Far enough ahead that the bullet starts clear of the gunman's own volume.
        gun.shootingpoint = Muzzle(gunman, new Vector3(0.22f, 0.62f, 0.9f));
        return gunman;
    }

    /// <summary>The second spawner: <paramref name="total"/> gunmen scattered around its origin, facing the crowd.</summary>
    public static SceneObject GunmanSpawner(int total, float gunmanSpeed = 1.5f, SceneObject? parent = null)
    {
        var root = Placed(parent, "Gunmen");
        var spawner = root.AddComponent<DifferentEnemy>();
        spawner.cubePrefab = Gunman(gunmanSpeed);
        spawner.TotalEnemy = total;
        var centre = Point(root, "Pos", Vector3.Zero);
        centre.Transform.LocalRotation = FacingPlayer;
        spawner.pos = centre;
        return root;
    }

    // ---------------------------------------------------------------------------------------------
    // Guns, launchers, friends.
    // ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Gives a crowd member its gun: a tap fires a <see cref="PlayerShot"/> straight ahead (+z) with a muzzle flash.
    /// Returns the gun.
    /// </summary>
    public static Bullet AddGun(SceneObject memberTemplate)
    {
        var holder = memberTemplate.CreateChild("Gun");
        holder.Transform.LocalPosition = new Vector3(0.22f, 0.62f, 0.22f);
        var gun = holder.AddComponent<Bullet>();
        gun.bulletPrefeb = PlayerShot;
        gun.shootingForce = PlayerShotForce;
        gun.shootingpoint = Muzzle(holder, new Vector3(0, 0, 0.35f));
        var flash = gun.shootingpoint.AddComponent<ParticleSystem>();
        flash.Color = Rgba.Hex(0xfff1a8);
        flash.StartSize = 0.18f;
        flash.Lifetime = 0.12f;
        flash.Speed = 1.5f;
        flash.Gravity = 0;
        flash.MaxParticles = 8;
        gun.particle = flash;
        return gun;
    }

    /// <summary>A guided bullet: flies on a re-planned arc at the first soldier tagged "Enemy" and takes it out.</summary>
    public static SceneObject BuildGuidedShot(float curveHeight, float speed)
    {
        var shot = SceneObject.CreateTemplate("GuidedShot");
        var body = shot.AddComponent<MeshShape>();
        body.Size = new Vector3(0.22f, 0.22f, 0.6f);
        body.Color = Rgba.Hex(0xff9f1c);
        body.Lit = false;
        var curve = shot.AddComponent<BezierCurve>();
        curve.curveHeight = curveHeight;
        curve.speed = speed;
        return shot;
    }

    /// <summary>A launcher by the track: a guided bullet every 4 s from its top.</summary>
    public static SceneObject Launcher(SceneObject? parent = null)
    {
        var root = Placed(parent, "Launcher");
        var foot = root.AddComponent<MeshShape>();
        foot.Shape = ShapeKind.Cylinder;
        foot.Size = new Vector3(1.2f, 1.2f, 1.2f);
        foot.Offset = new Vector3(0, 0.6f, 0);
        foot.Color = Rgba.Hex(0x4a5568);
        var launcher = root.AddComponent<BezierBulletInstantiate>();
        launcher.bulletPrefeb = GuidedShot;
        launcher.pos = Point(root, "LaunchPoint", new Vector3(0, 1.4f, 0));
        return root;
    }

    /// <summary>An armed friend: walks while the crowd runs; once it stands, fires <see cref="PlayerShot"/>s every 6 s.</summary>
    public static SceneObject FiringFriend(SceneObject? parent = null)
    {
        var friend = Placed(parent, "FiringFriend");
        friend.AddComponent<ModelRenderer>().Model = Characters.FiringFriend;
        var anim = friend.AddComponent<Animator>();
        anim.controller = Characters.FriendModel;

        var gunObject = friend.CreateChild("Firing");
        var gun = gunObject.AddComponent<EnemyBullet>();
        gun.bulletPrefeb = PlayerShot;
        gun.shootingForce = PlayerShotForce;
        gun.shootingpoint = Muzzle(gunObject, new Vector3(0.22f, 0.62f, 0.6f));

        var behaviour = friend.AddComponent<ForFiringFriend>();
        behaviour.Firing = gunObject;
        behaviour.Frf = anim;
        return friend;
    }

    // ---------------------------------------------------------------------------------------------
    // Effects and obstacles.
    // ---------------------------------------------------------------------------------------------

    /// <summary>A flash by the track that blazes for 2 s every 4 s.</summary>
    public static SceneObject Flash(SceneObject? parent = null)
    {
        var root = Placed(parent, "Flash");
        var burst = root.CreateChild("Burst");
        burst.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.Color = Rgba.Hex(0xffc94a);
        ps.StartSize = 0.35f;
        ps.Lifetime = 0.5f;
        ps.Speed = 4.5f;
        ps.Gravity = 2f;
        ps.BurstOnPlay = 20;
        ps.Rate = 40;
        root.AddComponent<Particle_Effect>().MuzzleFlash = [ps];
        return root;
    }

    /// <summary>A striped bar, tag "Obs", that swings across the track: x = cos(game time) × <paramref name="swing"/>.</summary>
    public static SceneObject SwingingObstacle(float swing, float width = 3f, SceneObject? parent = null)
    {
        var root = Placed(parent, "SwingingObstacle");
        root.Tag = Tags.Obs;
        var bar = root.AddComponent<MeshShape>();
        bar.Size = new Vector3(width, 1.1f, 0.7f);
        bar.Offset = new Vector3(0, 0.55f, 0);
        bar.Color = Rgba.Hex(0xf2f2f2);
        var band = root.AddComponent<MeshShape>();
        band.Size = new Vector3(width * 0.34f, 1.12f, 0.72f);
        band.Offset = new Vector3(0, 0.55f, 0);
        band.Color = Rgba.Hex(0xe53935);
        var box = root.AddComponent<BoxVolume>();
        box.Size = new Vector3(width, 1.1f, 0.7f);
        box.Center = new Vector3(0, 0.55f, 0);
        box.Layer = GameLayers.Obstacles;
        root.AddComponent<ObstacleManager>().speed = swing;
        return root;
    }

    // ---------------------------------------------------------------------------------------------
    // Parts.
    // ---------------------------------------------------------------------------------------------

    /// <summary>How far ahead of the crowd a sleeping item wakes: beyond the fog's start, so it fades in rather than pops up.</summary>
    public const float WakeRange = 100f;

    /// <summary>
    /// A holder under <paramref name="parent"/> whose item (built by <paramref name="build"/> under it) stays switched off
    /// until the crowd comes within <paramref name="range"/>. Returns the holder; place the holder, not the item.
    /// </summary>
    public static SceneObject Asleep(SceneObject parent, string name, Func<SceneObject, SceneObject> build, float range = WakeRange)
    {
        var holder = parent.CreateChild(name);
        var item = build(holder);
        item.SetActive(false);
        var wake = holder.AddComponent<WakeNear>();
        wake.sleeper = item;
        wake.range = range;
        return holder;
    }

    // What a level places is built under the level's template when one is given, else as a template of its own.
    private static SceneObject Placed(SceneObject? parent, string name) =>
        parent?.CreateChild(name) ?? SceneObject.CreateTemplate(name);

    private static SceneObject BuildShot(string name, string tag, Rgba color, float life, int layer)
    {
        var shot = SceneObject.CreateTemplate(name);
        shot.Tag = tag;
        // Thousands fly at once and nothing holds on to one after it ends.
        shot.RecycleCopies = true;
        var ball = shot.AddComponent<MeshShape>();
        ball.Shape = ShapeKind.Sphere;
        ball.Size = new Vector3(0.2f);
        ball.Color = color;
        ball.Lit = false;
        shot.AddComponent<PhysicsBody>();
        Volume(shot, ShotRadius, layer, Vector3.Zero);
        shot.AddComponent<Life_Script>().life = life;
        return shot;
    }

    // A soldier tagged "Enemy" that walks at the crowd and bleeds where it falls.
    private static SceneObject Walker<T>(string name, ModelAsset model, float moveSpeed) where T : WalkingSoldier, new()
    {
        var soldier = SceneObject.CreateTemplate(name);
        soldier.Tag = Tags.Enemy;
        var anim = Character(soldier, model);
        Volume(soldier, 0.35f, GameLayers.Enemies);
        var behaviour = soldier.AddComponent<T>();
        behaviour.EnemyAnim = anim;
        behaviour.moveSpeed = moveSpeed;
        behaviour.bloodPrefeb = Blood;
        behaviour.pos = Point(soldier, "BloodPoint", new Vector3(0, 0.6f, 0));
        return soldier;
    }

    private static float ReachFromCrowdOrigin(float spacing)
    {
        float across = spacing * MathF.Sqrt(2f) / 2f;
        float up = (PlayerHerd.GridHeight + MemberTemplates.BodyHeight) - (MemberTemplates.CrowdHeight + WaveSoldierBodyHeight);
        return MathF.Sqrt(across * across + up * up) - MemberTemplates.MemberRadius + ReachMargin;
    }

    private static Animator Character(SceneObject soldier, ModelAsset model)
    {
        soldier.AddComponent<ModelRenderer>().Model = model;
        var anim = soldier.AddComponent<Animator>();
        anim.controller = Characters.EnemyController;
        return anim;
    }

    private static void Volume(SceneObject o, float radius, int layer, Vector3? center = null)
    {
        var v = o.AddComponent<SphereVolume>();
        v.Radius = radius;
        v.Center = center ?? new Vector3(0, 0.55f, 0);
        v.Layer = layer;
    }

    private static SceneObject Point(SceneObject parent, string name, Vector3 at)
    {
        var p = parent.CreateChild(name);
        p.Transform.LocalPosition = at;
        return p;
    }

    private static SceneObject Muzzle(SceneObject parent, Vector3 at)
    {
        var muzzle = Point(parent, "ShootingPoint", at);
        muzzle.Transform.LocalRotation = UpAlongForward;
        return muzzle;
    }

    private static SceneObject WorldCanvas(SceneObject parent, string name, Vector3 at, Vector2 size)
    {
        var o = Point(parent, name, at);
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Size = size;
        canvas.WorldScale = 0.01f;
        return o;
    }

    private static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }
}
