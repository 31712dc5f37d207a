namespace HerdRun.Game;

/// <summary>
/// The tags scene objects carry. Trigger reactions compare them exactly and case-sensitively, and the
/// level files name gates by the same words, so a value here never changes.
/// </summary>
public static class Tags
{
    /// <summary>The crowd object: what enemies walk toward.</summary>
    public const string Player = "Player";
    /// <summary>A crowd member, and a friend once it joins.</summary>
    public const string MainPlayer = "MainPlayer";

    public const string Add = "Add";
    public const string Subtract = "Subtract";
    public const string Multiply = "Multiply";
    public const string Divide = "Divide";

    /// <summary>The line in front of an enemy wave.</summary>
    public const string Braces = "Braces";
    public const string Finish = "Finish";
    /// <summary>A friend still waiting on the track.</summary>
    public const string Friends = "Friends";

    public const string Enemy = "Enemy";
    /// <summary>A soldier of the final wave, which takes several hits.</summary>
    public const string EnemyHealth = "Enemy_Health";
    public const string EnemyBullet = "EnemyBullet";
    /// <summary>The player's straight bullet.</summary>
    public const string Bullet = "Bullet";
    /// <summary>An obstacle.</summary>
    public const string Obs = "Obs";

    // The showcase scene's own: its crowd and its music, found by tag like the game's objects.
    public const string DemoCrowd = "DemoCrowd";
    public const string DemoMusic = "DemoMusic";

    /// <summary>The four arithmetic gates, in the order the track shows them.</summary>
    public static readonly string[] Gates = [Add, Subtract, Multiply, Divide];
}
