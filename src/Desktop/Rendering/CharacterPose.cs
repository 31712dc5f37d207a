using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>
/// Poses a character's parts from its animation state and time: limbs swing about their top ends
/// (hips, shoulders), the body bobs, and a dead character falls over backwards and stays lying.
/// Every angle is a rotation about +x; a positive angle moves a hanging limb's end backwards.
/// </summary>
public static class CharacterPose
{
    private const float Deg = MathF.PI / 180f;
    public const float FallSeconds = 0.4f;

    /// <summary>The per-character part of a pose: how far each limb turns and how the whole body moves.</summary>
    public struct Frame
    {
        public float LegLeft, LegRight, ArmLeft, ArmRight;
        public bool Aiming;
        public float Recoil;
        /// <summary>The whole model, feet-relative: bob, lean and fall, applied after the limbs.</summary>
        public Matrix4x4 Body;
    }

    public static Frame Compute(string state, float time, float phase)
    {
        var f = new Frame { Body = Matrix4x4.Identity };
        switch (state)
        {
            case AnimationStates.Walk:
                Gait(ref f, time, phase, hz: 1.7f, legSwing: 28f, armSwing: 22f, bob: 0.03f, lean: 3f);
                break;
            case AnimationStates.Run:
                Gait(ref f, time, phase, hz: 2.6f, legSwing: 48f, armSwing: 42f, bob: 0.075f, lean: 9f);
                break;
            case AnimationStates.Shoot:
                Aim(ref f, time, phase);
                f.Body = Matrix4x4.CreateTranslation(0, 0.015f * f.Recoil, -0.03f * f.Recoil);
                break;
            case AnimationStates.RunFiring:
                Gait(ref f, time, phase, hz: 2.6f, legSwing: 48f, armSwing: 0f, bob: 0.075f, lean: 6f);
                Aim(ref f, time, phase);
                break;
            case AnimationStates.Death:
                Fall(ref f, time);
                break;
            default: // idle and anything unknown: stand and breathe
                float breath = MathF.Sin((time * 0.45f + phase) * MathF.Tau);
                f.ArmLeft = 4f * Deg * breath;
                f.ArmRight = -4f * Deg * breath;
                f.Body = Matrix4x4.CreateScale(1, 1 + 0.015f * breath, 1);
                break;
        }
        return f;
    }

    private static void Gait(ref Frame f, float time, float phase, float hz, float legSwing, float armSwing, float bob, float lean)
    {
        float cycle = (time * hz + phase) * MathF.Tau;
        float s = MathF.Sin(cycle);
        f.LegLeft = legSwing * Deg * s;
        f.LegRight = -legSwing * Deg * s;
        f.ArmLeft = -armSwing * Deg * s;
        f.ArmRight = armSwing * Deg * s;
        // Two bounces per stride, lowest as the feet pass each other.
        float up = bob * MathF.Abs(MathF.Cos(cycle));
        f.Body = Matrix4x4.CreateRotationX(-lean * Deg) * Matrix4x4.CreateTranslation(0, up, 0);
    }

    private static void Aim(ref Frame f, float time, float phase)
    {
        // A shot every 0.22 s: a sharp kick that settles.
        float t = (time + phase * 0.22f) / 0.22f;
        float kick = 1 - (t - MathF.Floor(t));
        f.Recoil = kick * kick * kick;
        f.Aiming = true;
        f.ArmLeft = (-84f + 6f * f.Recoil) * Deg;
        f.ArmRight = (-88f + 8f * f.Recoil) * Deg;
    }

    private static void Fall(ref Frame f, float time)
    {
        float u = Math.Clamp(time / FallSeconds, 0, 1);
        float eased = u * u; // topples: slow start, fast landing
        float angle = -90f * Deg * eased;
        // Turn about the heel line behind the feet so the back lands on the ground.
        const float heel = 0.13f;
        f.Body = Matrix4x4.CreateTranslation(0, 0, heel) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(0, 0, -heel);
        f.ArmLeft = -150f * Deg * eased;
        f.ArmRight = -150f * Deg * eased;
        f.LegLeft = -8f * Deg * eased;
        f.LegRight = 5f * Deg * eased;
    }

    /// <summary>A part's matrix in the model's own space (feet at the origin), posed by <paramref name="f"/>.</summary>
    public static Matrix4x4 PartMatrix(ModelPart part, in Frame f, ModelPart? rightArm)
    {
        var scale = Matrix4x4.CreateScale(part.Size);
        switch (part.Limb)
        {
            case Limb.LegLeft: return Swing(part, scale, f.LegLeft) * f.Body;
            case Limb.LegRight: return Swing(part, scale, f.LegRight) * f.Body;
            case Limb.ArmLeft: return Swing(part, scale, f.ArmLeft) * f.Body;
            case Limb.ArmRight: return Swing(part, scale, f.ArmRight) * f.Body;
            case Limb.Gun when f.Aiming && rightArm is not null:
            {
                // Held level at the shoulder, in front of the hands, kicked back by each shot.
                float shoulderY = rightArm.Offset.Y + rightArm.Size.Y / 2;
                var at = new Vector3(part.Offset.X - 0.04f, shoulderY - 0.02f, rightArm.Size.Y + part.Size.Z * 0.35f - 0.06f * f.Recoil);
                return scale * Matrix4x4.CreateTranslation(at) * f.Body;
            }
            default:
                return scale * Matrix4x4.CreateTranslation(part.Offset) * f.Body;
        }
    }

    // A limb hangs from its top end: turn it about that point.
    private static Matrix4x4 Swing(ModelPart part, Matrix4x4 scale, float angle)
    {
        if (angle == 0) return scale * Matrix4x4.CreateTranslation(part.Offset);
        var pivot = part.Offset + new Vector3(0, part.Size.Y / 2, 0);
        return scale * Matrix4x4.CreateTranslation(0, -part.Size.Y / 2, 0) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(pivot);
    }

    /// <summary>A steady per-character phase from its identity, so a crowd doesn't move in lockstep.</summary>
    public static float PhaseOf(object o)
    {
        uint h = (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);
        h ^= h >> 16;
        h *= 0x7feb352d;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65536f;
    }
}
