using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>An enemy crowd: a ring of red soldiers that walks at the player's crowd, its count above it, its disc below.</summary>
public static class EnemyCrowdTemplates
{
    /// <summary>Crowd soldiers are lifted by half their height when placed; a crowd standing this low keeps their feet on the ground.</summary>
    public const float EnemyCrowdGroundY = -0.5f;

    /// <summary>The enemy crowd's disc: its clip, started by each ring, ends by switching its animation off again.</summary>
    public static readonly AnimationController SpherePulse = new AnimationController("EnemySpherePulse", "pulse")
        .At("pulse", 0.6f, nameof(ForFalseAnimation.isEnemy));

    /// <summary>A soldier of an enemy crowd: red, tag "Enemy", walks at <paramref name="moveSpeed"/> and bleeds when it falls.</summary>
    public static SceneObject EnemySoldier(float moveSpeed = 3f) =>
        EnemySoldierParts.Walker<EnemiesController>("EnemySoldier", Characters.Enemy, moveSpeed);

    /// <summary>
    /// An enemy crowd of <paramref name="total"/> soldiers that walks at the player's crowd at <paramref name="speed"/>,
    /// with its count above it and its pulsing sphere. Place it at <see cref="EnemyCrowdGroundY"/>.
    /// </summary>
    public static SceneObject EnemyCrowd(int total, float speed, float soldierSpeed = 3f, SceneObject? parent = null)
    {
        var crowd = Parts.Placed(parent, "EnemyCrowd");
        crowd.Transform.LocalPosition = new Vector3(0, EnemyCrowdGroundY, 0);
        // Its own volume only cues the crowd's "Walk" as the player's crowd comes into the ring; it meets nothing else.
        Parts.Volume(crowd, 5f, GameLayers.Items, EnemySoldierParts.BodyCentre);
        var herd = crowd.AddComponent<EnemyHerd>();
        herd.EnemyPrefeb = EnemySoldier(soldierSpeed);
        herd.TotalEnemy = total;
        herd.speed = speed;
        // A red pill like the player's own counter, so the two numbers read as a match-up.
        herd.totalEnemies = Parts.WorldLabel(crowd, "Count", CountText.Of(Math.Max(total, 0)), new Vector3(0, 2.9f, 0),
            new Vector2(220, 110), 0.014f, 84f, Rgba.White, Characters.EnemyRed.WithAlpha(235));

        var sphere = Parts.Shape(crowd, "Sphere", ShapeKind.Cylinder, Characters.EnemyRed.WithAlpha(70), new Vector3(9.5f, 0.04f, 9.5f),
            new Vector3(0, -EnemyCrowdGroundY + 0.02f, 0), translucent: true, lit: false);
        sphere.AddComponent<Animator>().controller = SpherePulse;
        sphere.AddComponent<ForFalseAnimation>();
        sphere.SetActive(false);
        herd.Sphere = sphere;
        var fades = crowd.AddComponent<PassedCrowdFades>();
        fades.label = herd.totalEnemies.Object.Parent;
        fades.disc = sphere.Require<MeshShape>();
        return crowd;
    }
}
