using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The little soldiers: low-poly models made of shapes, with their feet at the object's origin,
/// and the animation controllers that pose them, by the states the renderer knows (<see cref="AnimationStates"/>).
/// </summary>
public static class Characters
{
    public static readonly Rgba PlayerBlue = Rgba.Hex(0x2f7bff);
    public static readonly Rgba EnemyRed = Rgba.Hex(0xe8403a);
    public static readonly Rgba FriendGreen = Rgba.Hex(0x36c26b);
    public static readonly Rgba GunmanPurple = Rgba.Hex(0x9a4fd8);

    public static readonly ModelAsset Member = Soldier("Member", PlayerBlue, withGun: true);
    public static readonly ModelAsset Friend = Soldier("Friend", FriendGreen, withGun: false);
    public static readonly ModelAsset FiringFriend = Soldier("FiringFriend", FriendGreen, withGun: true);
    public static readonly ModelAsset Enemy = Soldier("Enemy", EnemyRed, withGun: false);
    public static readonly ModelAsset WaveSoldier = Soldier("WaveSoldier", Rgba.Hex(0xc0392b), withGun: true);
    public static readonly ModelAsset Gunman = Soldier("Gunman", GunmanPurple, withGun: true);

    /// <summary>
    /// How much bigger a soldier is drawn than the 1.1-unit figure it is modelled as. The rings a crowd forms
    /// grow two units a gate, so at the modelled size a crowd of thirty reads as scattered dots; at this size
    /// the rings close up into a herd. Only the look: bodies and volumes keep their sizes.
    /// </summary>
    public const float DrawScale = 1.5f;

    /// <summary>The drawn height of a soldier, head included.</summary>
    public const float DrawnHeight = 1.1f * DrawScale;

    /// <summary>Half a drawn soldier's width, arms included.</summary>
    public const float DrawnHalfWidth = 0.3f * DrawScale;

    /// <summary>A soldier about 1.1 units tall (before <see cref="DrawScale"/>): legs, body, head, arms and an optional gun.</summary>
    public static ModelAsset Soldier(string name, Rgba color, bool withGun)
    {
        // A lighter shade of the team colour: from above, a crowd reads as one colour, like a box of toys.
        var skin = new Rgba((byte)(color.R + (255 - color.R) * 0.45f), (byte)(color.G + (255 - color.G) * 0.45f), (byte)(color.B + (255 - color.B) * 0.45f));
        var dark = new Rgba((byte)(color.R * 0.6f), (byte)(color.G * 0.6f), (byte)(color.B * 0.6f));
        var parts = new List<ModelPart>
        {
            new(ShapeKind.Box, dark, new Vector3(-0.1f, 0.2f, 0), new Vector3(0.14f, 0.4f, 0.16f), Limb.LegLeft),
            new(ShapeKind.Box, dark, new Vector3(0.1f, 0.2f, 0), new Vector3(0.14f, 0.4f, 0.16f), Limb.LegRight),
            new(ShapeKind.Box, color, new Vector3(0, 0.6f, 0), new Vector3(0.38f, 0.42f, 0.24f), Limb.Body),
            new(ShapeKind.Sphere, skin, new Vector3(0, 0.95f, 0), new Vector3(0.3f, 0.3f, 0.3f), Limb.Head),
            new(ShapeKind.Box, color, new Vector3(-0.25f, 0.62f, 0), new Vector3(0.1f, 0.36f, 0.12f), Limb.ArmLeft),
            new(ShapeKind.Box, color, new Vector3(0.25f, 0.62f, 0), new Vector3(0.1f, 0.36f, 0.12f), Limb.ArmRight),
        };
        if (withGun)
            parts.Add(new(ShapeKind.Box, Rgba.Hex(0x2b2b2b), new Vector3(0.22f, 0.62f, 0.22f), new Vector3(0.07f, 0.08f, 0.4f), Limb.Gun));
        return new ModelAsset(name, parts.Select(p => p with { Offset = p.Offset * DrawScale, Size = p.Size * DrawScale }).ToList());
    }

    // The crowd's three controllers: standing, running, and the shooting stance at a wave.
    public static readonly AnimationController PlayerIdle = new("PlayerIdle", AnimationStates.Idle);
    public static readonly AnimationController PlayerRun = new("PlayerRun", AnimationStates.Run);
    public static readonly AnimationController PlayerShoot = new("PlayerShoot", AnimationStates.Shoot);

    // A friend picked up on the track takes entry 1 (running).
    public static readonly AnimationController FriendIdle = new("FriendIdle", AnimationStates.Idle);
    public static readonly AnimationController FriendRun = new("FriendRun", AnimationStates.Run);

    /// <summary>A friend's model child: waits idle, walks on "walk".</summary>
    public static readonly AnimationController FriendModel = new AnimationController("FriendModel", AnimationStates.Idle)
        .On(AnimationTriggers.Walk, AnimationStates.Walk).On(AnimationTriggers.Idle, AnimationStates.Idle);

    /// <summary>Every enemy soldier: "Walk", "Run_Firing", "idle", "death".</summary>
    public static readonly AnimationController EnemyController = new AnimationController("Enemy", AnimationStates.Idle)
        .On(AnimationTriggers.EnemyWalk, AnimationStates.Walk).On(AnimationTriggers.RunFiring, AnimationStates.RunFiring)
        .On(AnimationTriggers.Idle, AnimationStates.Idle).On(AnimationTriggers.Death, AnimationStates.Death);
}
