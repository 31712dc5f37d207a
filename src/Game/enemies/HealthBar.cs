using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>A bar drawn by scaling: its local scale's x is the fraction shown.</summary>
public sealed class HealthBar : Behaviour
{
    public SceneObject? bar;

    protected override void OnFirstFrame() => SetSize(0.1f);

    public void SetSize(float size)
    {
        if (bar.IsLive()) bar!.Transform.LocalScale = new System.Numerics.Vector3(size, 0.1f, 0);
    }
}
