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
    public const int Bullets = 13;
    public const int Groups = 14;

    private static readonly int[] All = [Crowd, Members, Items, Obstacles, Enemies, Bullets, Groups];

    // Every pair not listed here never meets: members never pair with members or with the crowd's own volume.
    private static readonly (int A, int B)[] Meets =
    [
        (Crowd, Items),
        (Crowd, Enemies),
        (Members, Obstacles),
        (Members, Enemies),
        (Members, Bullets),
        (Obstacles, Bullets),
        (Obstacles, Enemies),
        (Enemies, Bullets),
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
