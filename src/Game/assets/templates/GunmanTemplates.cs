using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The second spawner's gunmen: purple soldiers that run in their firing pose and shoot at the crowd.</summary>
public static class GunmanTemplates
{
    /// <summary>A gunman: tag "Enemy", runs in its firing pose and fires at the crowd every 6 s.</summary>
    public static SceneObject Gunman(float moveSpeed = 1.5f)
    {
        var gunman = EnemySoldierParts.Walker<EnemyForDifferent>("Gunman", Characters.Gunman, moveSpeed);
        // Far enough ahead that the bullet starts clear of the gunman's own volume.
        ShotTemplates.AutomaticGun(gunman, ShotTemplates.EnemyShot, ShotTemplates.EnemyShotForce, new Vector3(0.22f, 0.62f, 0.9f));
        return gunman;
    }

    /// <summary>The second spawner: <paramref name="total"/> gunmen scattered around its origin, facing the crowd.</summary>
    public static SceneObject GunmanSpawner(int total, float gunmanSpeed = 1.5f, SceneObject? parent = null)
    {
        var root = Parts.Placed(parent, "Gunmen");
        var spawner = root.AddComponent<DifferentEnemy>();
        spawner.cubePrefab = Gunman(gunmanSpeed);
        spawner.TotalEnemy = total;
        spawner.pos = EnemySoldierParts.FacingCentre(root, Vector3.Zero);
        return root;
    }
}
