using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The number an arithmetic gate carries; the crowd reads it when it passes the gate.</summary>
public sealed class MathematicsOpreation : Behaviour
{
    public int num;
    [Slot] public static MathematicsOpreation? ins;

    protected override void OnFirstFrame() => ins = this;
}
