using System.Runtime.CompilerServices;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>A lifetime limit for a short-lived object, which also ends it on an enemy or an obstacle.</summary>
public sealed class Life_Script : Behaviour
{
    public float life = 3f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnCreated() => Destroy(Object, life);

    protected override void OnTriggerEntered(TriggerVolume other)
    {
        var o = other.Object;
        if (o.CompareTag(Tags.EnemyHealth) || o.CompareTag(Tags.Enemy) || o.CompareTag(Tags.Obs)) Destroy(Object);
    }
}
