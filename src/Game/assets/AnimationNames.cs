namespace HerdRun.Game;

/// <summary>The states the characters' controllers move between; the renderer poses a model by them.</summary>
public static class AnimationStates
{
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Shoot = "shoot";
    public const string RunFiring = "run_firing";
    public const string Death = "death";
}

/// <summary>
/// The triggers the behaviours set. Case-sensitive: friends walk on "walk", enemy soldiers on "Walk".
/// </summary>
public static class AnimationTriggers
{
    public const string Walk = "walk";
    public const string Idle = "idle";
    public const string EnemyWalk = "Walk";
    public const string RunFiring = "Run_Firing";
    public const string Death = "death";
}
