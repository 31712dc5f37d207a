using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The player's gun: a tap fires one straight bullet with a flash and a bang, while the crowd runs,
/// or while it stands in its shooting stance at a wave.
/// </summary>
public sealed class Bullet : StraightGun
{
    public ParticleSystem? particle;

    private const int ShootingStance = 2;

    // Every member carries a gun, so the tap is asked first: on most frames nothing else needs looking at. Left to the
    // runtime's tiers: when it was compiled for speed from its first call, a tap of 5,000 read 0.1-0.8 ms slower.
    protected override void OnFrame()
    {
        if (!Input.PrimaryWentDown) return;
        if (PlayerHerd.ins is not { } crowd || !crowd.IsLive()) return;
        if (crowd.herd.Count == 0) return;
        if (!(crowd.movSpeed > 0) && !InShootingStance(crowd)) return;
        Shoot();
    }

    private static bool InShootingStance(PlayerHerd crowd)
    {
        var last = crowd.herd[^1];
        if (!last.IsLive() || crowd.playerAnim is not { Length: > ShootingStance } anims) return false;
        var anim = last.GetComponent<Animator>();
        return anim is not null && ReferenceEquals(anim.controller, anims[ShootingStance]);
    }

    private void Shoot()
    {
        bool armed = AimMuzzle(out var at, out var rotation);
        // The flash sits on the muzzle in the game's guns: its place is the one just worked out.
        if (particle.IsLive())
        {
            if (armed && ReferenceEquals(particle!.Object, shootingpoint)) particle.Emit(1, at);
            else particle!.Emit(1);
        }
        SoldierSteps.PlaySound(s => s.Boom);
        if (armed) FireFrom(at, rotation);
    }
}
