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
}

/// <summary>
/// Every kind a level file may name, in one table. A new kind is one more entry here:
/// its fields with their ranges, and a builder that adds its objects to the level.
/// </summary>
public static class ItemKinds
{
    public const double TrackEdge = TrackTemplates.HalfWidth;

    private static FieldRule Z => new("z", FieldType.Number, true, 0, LevelData.MaxLength);
    private static FieldRule X => new("x", FieldType.Number, false, -TrackEdge, TrackEdge, 0);
    private static FieldRule Width(double fallback) => new("width", FieldType.Number, false, 1, 2 * TrackEdge, fallback);

    private static ItemKind Gate(string kind, double min, double max) => new(kind,
        [Z, X, Width(9.5), new("num", FieldType.Integer, true, min, max)],
        (c, item) => Place(GateTemplates.Gate(c.Root, kind, item.Integer("num"), item.Number("width")), item));

    private static ItemKind Obstacle(string kind, double width, Func<SceneObject, float, SceneObject> build) => new(kind,
        [Z, X, Width(width)],
        (c, item) => Place(build(c.Root, item.Number("width")), item));

    public static readonly IReadOnlyDictionary<string, ItemKind> Table = new[]
    {
        Gate("Add", 1, 500),
        Gate("Subtract", 1, 500),
        Gate("Multiply", 2, 10),
        Gate("Divide", 2, 10),
        Obstacle("block", 3, ObstacleTemplates.Block),
        Obstacle("roller", 8, ObstacleTemplates.Roller),
        Obstacle("wall", 6, ObstacleTemplates.Wall),
        new ItemKind("friend", [Z, X], (c, item) =>
            Place(MemberTemplates.Friend(c.Root, c.Blood), item)),
        new ItemKind("hint", [Z, X, new("text", FieldType.Text, true, 1, 60), new("life", FieldType.Number, false, 1, 120, 12)],
            (c, item) => TrackTemplates.Hint(c.Root, item.Text("text"), new Vector3(item.Number("x"), 2.2f, item.Number("z")), item.Number("life"))),
        new ItemKind("party", [new("after", FieldType.Number, false, 5, 60, 25), new("count", FieldType.Integer, false, 1, 30, 10)],
            (c, item) => TrackTemplates.Party(c.Root, c.Level.Length + item.Number("after"), item.Integer("count"))) { OnTrack = false },
    }.ToDictionary(k => k.Name, StringComparer.Ordinal);

    private static void Place(SceneObject o, LevelItem item) =>
        o.Transform.LocalPosition = new Vector3(item.Number("x"), 0, item.Number("z"));
}
