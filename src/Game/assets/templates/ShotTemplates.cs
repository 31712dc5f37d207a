using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// Guns and what they fire: the members' gun and straight bullet, the automatic guns' bullet, and the
/// launcher by the track with its guided bullet. The bullets are built once and must not be edited.
/// </summary>
public static class ShotTemplates
{
    public const float PlayerShotForce = 40f;
    /// <summary>A player's shot lives long enough to cross the whole wave, up to its barrier, and no further.</summary>
    public const float PlayerShotLife = WaveTemplates.BarrierDistance / PlayerShotForce;
    public const float EnemyShotForce = 12f;
    public const float ShotRadius = 0.12f;

    // A muzzle's up axis is the way its bullets fly: turned a quarter about x, up points along +z.
    private static readonly Quaternion UpAlongForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    private static readonly ParticleLook MuzzleFlash = new(Rgba.Hex(0xfff1a8), StartSize: 0.18f, Lifetime: 0.12f, Speed: 1.5f, Gravity: 0)
    {
        MaxParticles = 8,
    };

    private static SceneObject? _playerShot, _enemyShot, _guidedShot;

    /// <summary>The player's straight bullet: tag "Bullet", a body, a trigger, and a short life.</summary>
    public static SceneObject PlayerShot => _playerShot ??= BuildShot("PlayerShot", Tags.Bullet, Rgba.Hex(0xffd23f), PlayerShotLife, GameLayers.PlayerShots);
    /// <summary>The automatic guns' bullet aimed at the crowd: tag "EnemyBullet".</summary>
    public static SceneObject EnemyShot => _enemyShot ??= BuildShot("EnemyShot", Tags.EnemyBullet, Rgba.Hex(0xff5a36), 3f, GameLayers.EnemyShots);
    public static SceneObject GuidedShot => _guidedShot ??= BuildGuidedShot(5f, 12f);

    /// <summary>
    /// Gives a crowd member its gun: a tap fires a <see cref="PlayerShot"/> straight ahead (+z) with a muzzle flash.
    /// Returns the gun.
    /// </summary>
    public static Bullet AddGun(SceneObject memberTemplate)
    {
        var holder = Parts.Point(memberTemplate, "Gun", new Vector3(0.22f, 0.62f, 0.22f));
        var gun = holder.AddComponent<Bullet>();
        gun.bulletPrefeb = PlayerShot;
        gun.shootingForce = PlayerShotForce;
        gun.shootingpoint = Muzzle(holder, new Vector3(0, 0, 0.35f));
        gun.particle = Parts.Particles(gun.shootingpoint, MuzzleFlash);
        return gun;
    }

    /// <summary>An automatic gun under <paramref name="holder"/>: <paramref name="shot"/>s from a muzzle at <paramref name="muzzleAt"/>.</summary>
    public static EnemyBullet AutomaticGun(SceneObject holder, SceneObject shot, float force, Vector3 muzzleAt)
    {
        var gun = holder.AddComponent<EnemyBullet>();
        gun.bulletPrefeb = shot;
        gun.shootingForce = force;
        gun.shootingpoint = Muzzle(holder, muzzleAt);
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
        var root = Parts.Placed(parent, "Launcher");
        var foot = root.AddComponent<MeshShape>();
        foot.Shape = ShapeKind.Cylinder;
        foot.Size = new Vector3(1.2f, 1.2f, 1.2f);
        foot.Offset = new Vector3(0, 0.6f, 0);
        foot.Color = Rgba.Hex(0x4a5568);
        var launcher = root.AddComponent<BezierBulletInstantiate>();
        launcher.bulletPrefeb = GuidedShot;
        launcher.pos = Parts.Point(root, "LaunchPoint", new Vector3(0, 1.4f, 0));
        return root;
    }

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
        Parts.Volume(shot, ShotRadius, layer, Vector3.Zero);
        shot.AddComponent<Life_Script>().life = life;
        return shot;
    }

    private static SceneObject Muzzle(SceneObject parent, Vector3 at)
    {
        var muzzle = Parts.Point(parent, "ShootingPoint", at);
        muzzle.Transform.LocalRotation = UpAlongForward;
        return muzzle;
    }
}
