using System.Globalization;
using HerdRun.Platform;

namespace HerdRun.Game.Levels;

/// <summary>The 14 level files next to the game, each read and checked; a file that can't be used becomes the plain road.</summary>
public static class LevelLibrary
{
    public const int Count = GameManager.LevelCount;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "levels");

    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.json");

    /// <summary>Reads one level; null with <paramref name="problem"/> set when the file is missing or broken.</summary>
    public static LevelData? TryLoad(string folder, int level, out string? problem)
    {
        string name = FileName(level);
        string path = Path.Combine(folder, name);
        problem = FileKind.Of(path) switch
        {
            FileKind.Kind.Missing => $"Level file levels/{name}: is missing.",
            FileKind.Kind.Folder => $"Level file levels/{name}: is a folder, not a file.",
            FileKind.Kind.Special => $"Level file levels/{name}: is not a regular file.",
            _ => null,
        };
        if (problem is not null) return null;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > LevelData.MaxFileBytes)
            {
                problem = $"Level file levels/{name}: is {size / 1024} KB, more than a level file may be ({LevelData.MaxFileBytes / 1024} KB).";
                return null;
            }
            return LevelFile.Parse("levels/" + name, File.ReadAllText(path));
        }
        catch (LevelFileException e) { problem = e.Message; }
        catch (IOException e) { problem = $"Level file levels/{name}: can't be read ({e.Message})."; }
        catch (UnauthorizedAccessException e) { problem = $"Level file levels/{name}: can't be read ({e.Message})."; }
        return null;
    }

    /// <summary>All 14 levels; each broken one is logged once and replaced by the plain road, which carries the refusal.</summary>
    public static LevelData[] LoadAll(GameLog log, string? folder = null)
    {
        folder ??= Folder;
        var levels = new LevelData[Count];
        for (int i = 0; i < Count; i++)
        {
            var data = TryLoad(folder, i, out string? problem);
            if (data is null)
            {
                log.Warn($"{problem} Playing a plain road instead.");
                data = LevelData.Safe("levels/" + FileName(i), problem);
            }
            levels[i] = data;
        }
        return levels;
    }
}
