using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The collision layers of the level scene and which of them meet.</summary>
public static class GameLayers
{
    public const int Crowd = 8;
    public const int Members = 9;
    public const int Items = 10;
    public const int Obstacles = 11;
    public const int Enemies = 12;
    /// <summary>The player's shots (and the firing friend's): they meet enemies and obstacles, never the crowd that fired them.</summary>
    public const int PlayerShots = 13;
    public const int Groups = 14;
    /// <summary>Shots fired at the crowd.</summary>
    public const int EnemyShots = 15;

    private static readonly int[] All = [Crowd, Members, Items, Obstacles, Enemies, PlayerShots, Groups, EnemyShots];

    // Every pair not listed here never meets: members never pair with members or with the crowd's own volume,
    // and a member's own shot passes through the crowd behind it.
    private static readonly (int A, int B)[] Meets =
    [
        (Crowd, Items),
        (Crowd, Enemies),
        (Members, Obstacles),
        (Members, Enemies),
        (Members, EnemyShots),
        (Obstacles, PlayerShots),
        (Obstacles, EnemyShots),
        (Obstacles, Enemies),
        (Enemies, PlayerShots),
        (Groups, Obstacles),
        (Groups, Items),
    ];

    public static void Configure(Engine engine)
    {
        var table = engine.Physics.Layers;
        foreach (int a in All)
            foreach (int b in All)
                table.SetMeet(a, b, false);
        foreach (var (a, b) in Meets) table.SetMeet(a, b, true);
    }
}
