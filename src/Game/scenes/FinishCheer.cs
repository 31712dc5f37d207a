using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>On the finish line: the crowd crossing it sets off the confetti.</summary>
public sealed class FinishCheer : Behaviour
{
    protected override void OnTriggerEntered(TriggerVolume other)
    {
        if (other.Object.CompareTag(Tags.Player) && Confetti.ins.IsLive()) Confetti.ins!.Burst();
    }
}
