using System.Numerics;

namespace HerdRun.Platform;

/// <summary>Moves its object every physics step by its velocity; an impulse changes the velocity by impulse / mass.</summary>
public sealed class PhysicsBody : Component
{
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    // Copied with the object; while the body is in a world, the world's flat arrays hold the live values.
    private Vector3 _velocity;
    private bool _useGravity;

    public float Mass = 1f;

    [NotCopied, ResetOnReuse] internal PhysicsWorld? World;
    [NotCopied, ResetOnReuse] internal int Slot = -1;

    public Vector3 Velocity
    {
        get => World is { } w ? w.BodyVelocity(Slot) : _velocity;
        set
        {
            if (World is { } w) w.SetBodyVelocity(Slot, value);
            else _velocity = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            World?.SetBodyGravity(Slot, value);
        }
    }

    public void AddImpulse(Vector3 impulse) => Velocity += impulse / (Mass > 0 ? Mass : 1f);

    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }

    private protected override void OnEnabledFlagChanged() => World?.RefreshBody(this);

    internal override void LiveStateChanged() => World?.RefreshBody(this);
}
