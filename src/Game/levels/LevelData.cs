using System.Globalization;

namespace HerdRun.Game.Levels;

/// <summary>One item of a level file: its kind and its checked fields.</summary>
public sealed class LevelItem(int index, string kind, IReadOnlyDictionary<string, double> numbers, IReadOnlyDictionary<string, string> texts)
{
    /// <summary>Place in the file's item list, from 0.</summary>
    public int Index { get; } = index;
    public string Kind { get; } = kind;
    public IReadOnlyDictionary<string, double> Numbers { get; } = numbers;
    public IReadOnlyDictionary<string, string> Texts { get; } = texts;

    public float Number(string field) => (float)Numbers[field];
    public int Integer(string field) => (int)Numbers[field];
    public string Text(string field) => Texts[field];

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Kind}#{Index}");
}

/// <summary>
/// A checked level: its name, its track length up to the finish line, and its items; or, for a file that was refused,
/// the plain road played instead, with the reason.
/// </summary>
public sealed record LevelData(string File, string Name, float Length, IReadOnlyList<LevelItem> Items, string? Refusal = null)
{
    public const float MinLength = 450f;
    public const float MaxLength = 900f;
    /// <summary>Bounds that keep a file from exhausting the machine; the shipped levels stay far below them.</summary>
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxItems = 100;
    public const int MaxCrowd = 1000;
    public const int MaxEnemySoldiers = 1000;

    /// <summary>The level played when a file can't be used: a plain track and a finish.</summary>
    public static LevelData Safe(string file, string? refusal = null) => new(file, "Plain road", MinLength, [], refusal);
}

/// <summary>A level file that can't be used, with one line saying which file, item and field.</summary>
public sealed class LevelFileException(string message) : Exception(message);
