using System.Numerics;

namespace HerdRun.Platform;

/// <summary>Moves its object every physics step by its velocity; an impulse changes the velocity by impulse / mass.</summary>
public sealed class PhysicsBody : Component
{
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    public Vector3 Velocity;
    public float Mass = 1f;
    public bool UseGravity;

    public void AddImpulse(Vector3 impulse) => Velocity += impulse / (Mass > 0 ? Mass : 1f);
}
