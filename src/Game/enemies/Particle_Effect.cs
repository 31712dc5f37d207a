using System.Collections;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>A flash that fires by itself: plays from 0.05 s to 2.05 s after it starts, and again every 4 s.</summary>
public sealed class Particle_Effect : Behaviour
{
    public ParticleSystem[] MuzzleFlash = [];

    // Only the first flash ever plays; nothing moves this on.
    private int i = 0;

    protected override void OnFirstFrame() => RepeatCall(nameof(isIstan), 0.05f, 4f);

    /// <summary>Plays the flash and starts the routine that stops it.</summary>
    public void isIstan()
    {
        if (Flash() is not { } flash) return;
        flash.Play();
        StartRoutine(forStop());
    }

    /// <summary>Stops the flash two seconds on.</summary>
    public IEnumerator forStop()
    {
        yield return Wait.ForSeconds(2f);
        Flash()?.Stop();
    }

    private ParticleSystem? Flash()
    {
        if (i < MuzzleFlash.Length && MuzzleFlash[i].IsLive()) return MuzzleFlash[i];
        Log.WarnOnce("Particle_Effect:" + Object.Name, $"Flash \"{Object.Name}\" has no particle system to play.");
        return null;
    }
}
