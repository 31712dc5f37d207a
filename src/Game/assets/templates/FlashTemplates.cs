/*
 * Builds a root with a raised child point that carries the particles, then hands that particle
 * system to the root's Particle_Effect through its MuzzleFlash array.
 */
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>A flash by the track that blazes for 2 s every 4 s.</summary>
public static class FlashTemplates
{
    /// <summary>
    /// Rate 40 over a 0.5 s lifetime keeps about 20 particles alive, as many as the opening burst
    /// adds.
    /// </summary>
    private static readonly ParticleLook Blaze = new(Rgba.Hex(0xffc94a), StartSize: 0.35f, Lifetime: 0.5f, Speed: 4.5f, Gravity: 2f)
    {
        BurstOnPlay = 20,
        Rate = 40,
    };

    public static SceneObject Flash(SceneObject? parent = null)
    {
        var root = Parts.Placed(parent, "Flash");
        var burst = Parts.Point(root, "Burst", new Vector3(0, 0.3f, 0));
        var blaze = Parts.Particles(burst, Blaze);
        root.AddComponent<Particle_Effect>().MuzzleFlash = [blaze];
        return root;
    }
}
