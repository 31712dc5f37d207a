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
    [NotCopied] private KeptPose _muzzlePose;

    /// <summary>Copies the bullet at the muzzle, with no parent, and gives its body one push along the muzzle's up axis.</summary>
    protected void FireStraight()
    {
        if (AimMuzzle(out var at, out var rotation)) FireFrom(at, rotation);
    }

    /// <summary>Where the muzzle stands and how it is turned; false (with a warning) when there is no bullet or no muzzle.</summary>
    protected bool AimMuzzle(out Vector3 at, out Quaternion rotation)
    {
        if (bulletPrefeb is null || !shootingpoint.IsLive())
        {
            Log.WarnOnce("gun:" + Object.Name, $"Gun \"{Object.Name}\" has no bullet or no muzzle; it can't fire.");
            (at, rotation) = (default, Quaternion.Identity);
            return false;
        }
        // One walk up the muzzle's parents serves the shot's place, its rotation and the push, and holds from tap to tap
        // while the crowd stands: every member fires at once.
        _muzzlePose.Get(shootingpoint!.Transform, out at, out rotation);
        return true;
    }

    /// <summary>The shot itself, from a muzzle <see cref="AimMuzzle"/> found.</summary>
    protected void FireFrom(Vector3 at, Quaternion rotation)
    {
        var shot = Copy(bulletPrefeb!, at, rotation);
        BodyOf(shot)?.AddImpulse(Vector3.Transform(Vector3.UnitY, rotation) * shootingForce);
    }

    // What GetComponent<PhysicsBody>() finds, without the generic search's runtime call to check each part's type:
    // every member's shot asks on every tap.
    private static PhysicsBody? BodyOf(SceneObject shot)
    {
        var parts = shot.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is PhysicsBody { IsDestroyed: false } body) return body;
        return null;
    }
}
