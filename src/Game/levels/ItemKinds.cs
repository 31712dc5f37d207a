using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Levels;

public enum FieldType { Number, Integer, Text }

/// <summary>A field an item may carry: its type, whether it must be there, its range (or length range for text) and default.</summary>
public sealed record FieldRule(string Name, FieldType Type, bool Required, double Min, double Max, double Default = 0);

/// <summary>What an item builder gets: the level's root object, the level, and the shared assets.</summary>
public sealed record LevelBuildContext(SceneObject Root, LevelData Level, SceneObject Blood);

/// <summary>A kind of level item: the fields it takes and how it is built into the level.</summary>
public sealed record ItemKind(string Name, FieldRule[] Fields, Action<LevelBuildContext, LevelItem> Build)
{
    /// <summary>Whether the item stands on the track before the finish (checked against the level length).</summary>
    public bool OnTrack { get; init; } = true;
    /// <summary>How far the item reaches ahead of and behind its z; all of it must lie between the start and the finish.</summary>
    public double Ahead { get; init; }
    public double Behind { get; init; }
    /// <summary>How many of this kind one level may hold (kinds whose behaviour keeps one class-wide slot allow one).</summary>
    public int MaxPerLevel { get; init; } = int.MaxValue;
    /// <summary>A check across fields: the problem in words, or null when the fields fit together.</summary>
    public Func<IReadOnlyDictionary<string, double>, string?>? Check { get; init; }
}

/// <summary>
/// Every kind a level file may name, in one table. A new kind is one more entry here:
/// its fields with their ranges, and a builder that adds its objects to the level.
/// </summary>
public static class ItemKinds
{
    public const double TrackEdge = TrackTemplates.HalfWidth;
    /// <summary>An enemy crowd's ring (radius 4) stays on the track.</summary>
    public const double EnemyCrowdEdge = 6;
    /// <summary>Enemy crowds' soldiers lean toward the crowd a little faster than their ring moves.</summary>
    public const float EnemySoldierSpeed = 1f;
    /// <summary>Gunmen scatter up to 25 ahead of and behind their spawner.</summary>
    public const double GunmenSpread = 25;
    /// <summary>A wave reaches from its line to its barrier, and a little beyond.</summary>
    public const double WaveReach = WaveTemplates.BarrierDistance + 5;

    private static FieldRule Z => new("z", FieldType.Number, true, 0, LevelData.MaxLength);
    private static FieldRule X => new("x", FieldType.Number, false, -TrackEdge, TrackEdge, 0);
    private static FieldRule Width(double fallback) => new("width", FieldType.Number, false, 1, 2 * TrackEdge, fallback);
    private static FieldRule Count(double max) => new("count", FieldType.Integer, true, 1, max);

    private static ItemKind Gate(string kind, double min, double max) => new(kind,
        [Z, X, Width(9.5), new("num", FieldType.Integer, true, min, max)],
        (c, item) => Place(GateTemplates.Gate(c.Root, kind, item.Integer("num"), item.Number("width")), item));

    private static ItemKind Obstacle(string kind, double width, Func<SceneObject, float, SceneObject> build) => new(kind,
        [Z, X, Width(width)],
        (c, item) => Place(build(c.Root, item.Number("width")), item));

    public static readonly IReadOnlyDictionary<string, ItemKind> Table = new[]
    {
        Gate(Tags.Add, 1, 500),
        Gate(Tags.Subtract, 1, 500),
        Gate(Tags.Multiply, 2, 10),
        Gate(Tags.Divide, 2, 10),
        Obstacle("block", 3, ObstacleTemplates.Block),
        Obstacle("roller", 8, ObstacleTemplates.Roller),
        Obstacle("wall", 6, ObstacleTemplates.Wall),
        new ItemKind("friend", [Z, X], (c, item) =>
            Place(MemberTemplates.Friend(c.Root, c.Blood), item)),
        new ItemKind("hint", [Z, X, new("text", FieldType.Text, true, 1, 60), new("life", FieldType.Number, false, 1, 120, 12)],
            (c, item) => TrackTemplates.Hint(c.Root, item.Text("text"), new Vector3(item.Number("x"), 2.2f, item.Number("z")), item.Number("life"))),
        new ItemKind("party", [new("after", FieldType.Number, false, 5, 60, 25), new("count", FieldType.Integer, false, 1, 30, 10)],
            (c, item) => TrackTemplates.Party(c.Root, c.Level.Length + item.Number("after"), item.Integer("count"))) { OnTrack = false },

        // An enemy crowd: a red ring of `count` soldiers that walks at the crowd at `speed` once it is near.
        new ItemKind("enemies",
            [Z, new("x", FieldType.Number, false, -EnemyCrowdEdge, EnemyCrowdEdge, 0), Count(300), new("speed", FieldType.Number, false, 0, 8, 2)],
            (c, item) => Place(Parts.Asleep(c.Root, "EnemyCrowdHolder",
                holder => EnemyCrowdTemplates.EnemyCrowd(item.Integer("count"), item.Number("speed"), EnemySoldierSpeed, holder)), item)),
        // The final wave behind its line at z: `count` soldiers of `health` points each, walking at `speed`;
        // the crowd stops at the line and shoots.
        new ItemKind("wave", [Z, Count(150), new("health", FieldType.Integer, false, 1, 10, 3), new("speed", FieldType.Integer, false, 1, 5, 3)],
            (c, item) => Place(WaveTemplates.Wave(item.Integer("count"), item.Integer("health"), item.Integer("speed"), 2 * TrackTemplates.RoadHalfWidth, c.Root), item))
            { Ahead = WaveReach, MaxPerLevel = 1 },
        // Gunmen scattered across the track around z, running at the crowd and firing at it.
        new ItemKind("gunmen", [Z, Count(40)],
            (c, item) => Place(Parts.Asleep(c.Root, "GunmenHolder", holder => GunmanTemplates.GunmanSpawner(item.Integer("count"), parent: holder)), item))
            { Ahead = GunmenSpread, Behind = GunmenSpread },
        // A launcher beside the track that sends guided bullets at enemy soldiers once the crowd is near.
        new ItemKind("launcher", [Z, X],
            (c, item) => Place(Parts.Asleep(c.Root, "LauncherHolder", holder => ShotTemplates.Launcher(holder)), item)),
        new ItemKind("flash", [Z, X],
            (c, item) => Place(FlashTemplates.Flash(c.Root), item)),
        // A bar `width` wide swinging across the track, `swing` either side of the middle.
        new ItemKind("swing", [Z, new("swing", FieldType.Number, true, 0, TrackEdge), Width(3)],
            (c, item) => Place(ObstacleTemplates.SwingingObstacle(item.Number("swing"), item.Number("width"), c.Root), item))
            { Check = SwingStaysOnTrack },
        // An armed friend who waits by the track and fires at the wave while the crowd stands.
        new ItemKind("firingFriend", [Z, X],
            (c, item) => Place(Parts.Asleep(c.Root, "FiringFriendHolder", holder => MemberTemplates.FiringFriend(holder)), item))
            { MaxPerLevel = 1 },
    }.ToDictionary(k => k.Name, StringComparer.Ordinal);

    private static string? SwingStaysOnTrack(IReadOnlyDictionary<string, double> f) =>
        f["swing"] + f["width"] / 2 > TrackEdge + 1e-9
            ? $"field \"swing\" {LevelFile.Show(f["swing"])} with width {LevelFile.Show(f["width"])} swings off the track (swing + width / 2 must be at most {LevelFile.Show(TrackEdge)})"
            : null;

    private static void Place(SceneObject o, LevelItem item) =>
        o.Transform.LocalPosition = new Vector3((float)item.Numbers.GetValueOrDefault("x"), o.Transform.LocalPosition.Y, item.Number("z"));
}
