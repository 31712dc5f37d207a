using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>What the player's gun and the automatic guns share: one straight bullet out of a muzzle.</summary>
public abstract class StraightGun : Behaviour
{
    public SceneObject? bulletPrefeb;
    /// <summary>The muzzle: the bullet starts here, with its rotation, and flies along its up axis.</summary>
    public SceneObject? shootingpoint;
    public float shootingForce = 5f;

    /// <summary>Copies the bullet at the muzzle, with no parent, and gives its body one push along the muzzle's up axis.</summary>
    protected void FireStraight()
    {
        if (bulletPrefeb is null || !shootingpoint.IsLive())
        {
            Log.WarnOnce("gun:" + Object.Name, $"Gun \"{Object.Name}\" has no bullet or no muzzle; it can't fire.");
            return;
        }
        var muzzle = shootingpoint!.Transform;
        // One walk up the muzzle's parents for its rotation serves the shot's and the push's: every member fires at once.
        var rotation = muzzle.Rotation;
        var shot = Copy(bulletPrefeb, muzzle.Position, rotation);
        shot.GetComponent<PhysicsBody>()?.AddImpulse(Vector3.Transform(Vector3.UnitY, rotation) * shootingForce);
    }
}
