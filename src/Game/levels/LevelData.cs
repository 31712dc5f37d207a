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

/// <summary>A checked level: its name, its track length up to the finish line, and its items.</summary>
public sealed record LevelData(string File, string Name, float Length, IReadOnlyList<LevelItem> Items)
{
    public const float MinLength = 450f;
    public const float MaxLength = 900f;

    /// <summary>The level played when a file can't be used: a plain track and a finish.</summary>
    public static LevelData Safe(string file) => new(file, "Plain road", MinLength, []);
}

/// <summary>A level file that can't be used, with one line saying which file, item and field.</summary>
public sealed class LevelFileException(string message) : Exception(message);
