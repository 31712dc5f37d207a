using System.Collections;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The level's final wave behind its "Braces" line. Disabled until the crowd reaches the line; then it
/// scatters its soldiers ahead of <see cref="pos"/> and counts the ones not yet touched on its panel.
/// Once none is left it is cleared: the barrier opens, the mission-complete banner shows and the crowd
/// runs on at 30, again on every frame while it stays enabled.
/// </summary>
public sealed class EnemyInstantiate : Behaviour
{
    /// <summary>The wave its soldiers report to.</summary>
    [Slot] public static EnemyInstantiate? ins;

    public SceneObject? cubePrefab;
    public SceneObject? pos;
    /// <summary>Before the first frame, how many soldiers to make; after it, the soldiers not yet touched.</summary>
    public int TotalEnemy;
    public TextLabel? totalEnemies;
    public Slider? Enemies;
    public List<SceneObject> herd = new();
    public SceneObject? panel;
    public Animator? ObsAnim;

    private const float ClearedCrowdSpeed = 30f;

    protected override void OnFirstFrame()
    {
        if (Enemies.IsLive())
        {
            Enemies!.maxValue = TotalEnemy;
            Enemies.value = TotalEnemy;
        }
        ins = this;
        isEnemy();
        if (panel.IsLive()) panel!.SetActive(true);
    }

    protected override void OnFrame()
    {
        TotalEnemy = herd.Count;
        if (Enemies.IsLive()) Enemies!.value = TotalEnemy;
        if (totalEnemies.IsLive()) totalEnemies!.text = CountText.Of(TotalEnemy);

        var game = GameManager.instance.IsLive() ? GameManager.instance : null;
        if (game is not null && IsShown(game.PausePanel)) Hide(panel);

        if (TotalEnemy == 0)
        {
            if (ObsAnim.IsLive()) ObsAnim!.enabled = true;
            Hide(panel);
            game?.ShowMissionComplete();
            if (PlayerHerd.ins is { } crowd && crowd.IsLive()) crowd.movSpeed = ClearedCrowdSpeed;
        }
    }

    /// <summary>Scatters <see cref="TotalEnemy"/> soldiers on the ground, anywhere across the track, within 25 of <see cref="pos"/> along it.</summary>
    public void isEnemy()
    {
        if (TotalEnemy <= 0) return;
        if (cubePrefab is null)
        {
            Log.WarnOnce("EnemyInstantiate.cubePrefab", $"Wave \"{Object.Name}\" has no soldier template; it is cleared at once.");
            return;
        }
        Scatter.Soldiers(Engine, cubePrefab, TotalEnemy, pos, Transform, herd, parent: null);
        if (totalEnemies.IsLive()) totalEnemies!.text = CountText.Of(TotalEnemy);
    }

    /// <summary>Two seconds on, the banner gives way to the level-complete panel. No code starts it: an animation event of the scene's clips can, by name.</summary>
    public IEnumerator isLevelComplete()
    {
        yield return Wait.ForSeconds(2f);
        if (GameManager.instance is not { } game || !game.IsLive()) yield break;
        Hide(game.MissionComplete);
        if (game.LevelComplete.IsLive()) game.LevelComplete!.SetActive(true);
    }

    private static bool IsShown(SceneObject? panel) => panel.IsLive() && panel!.ActiveSelf;

    private static void Hide(SceneObject? panel)
    {
        if (panel.IsLive()) panel!.SetActive(false);
    }
}
