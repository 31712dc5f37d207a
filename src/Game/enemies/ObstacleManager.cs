using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A swinging obstacle: its x follows cos(game time) × speed about the world's x = 0, wherever it was placed,
/// and it stands still while the game is paused.
/// </summary>
public sealed class ObstacleManager : Behaviour
{
    /// <summary>The swing's half-width.</summary>
    public float speed;

    protected override void OnFrame()
    {
        var at = Transform.Position;
        at.X = MathF.Cos(Time.GameSeconds) * speed;
        Transform.Position = at;
    }
}
