using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The second spawner: scatters its gunmen as its own children on its first frame, counts them,
/// and goes with them once none is left.
/// </summary>
public sealed class DifferentEnemy : Behaviour
{
    /// <summary>The spawner its gunmen report to.</summary>
    [Slot] public static DifferentEnemy? ins;

    public SceneObject? cubePrefab;
    public SceneObject? pos;
    public int TotalEnemy;
    public List<SceneObject> herd = new();

    protected override void OnFirstFrame()
    {
        ins = this;
        isEnemy();
    }

    protected override void OnFrame()
    {
        TotalEnemy = herd.Count;
        if (TotalEnemy == 0) Destroy(Object);
    }

    /// <summary>Scatters <see cref="TotalEnemy"/> gunmen on the ground, anywhere across the track, within 25 of <see cref="pos"/> along it.</summary>
    public void isEnemy()
    {
        if (TotalEnemy <= 0) return;
        if (cubePrefab is null)
        {
            Log.WarnOnce("DifferentEnemy.cubePrefab", $"Spawner \"{Object.Name}\" has no gunman template; it removes itself.");
            return;
        }
        Scatter.Soldiers(Engine, cubePrefab, TotalEnemy, pos, Transform, herd, parent: Object);
    }
}
