using HerdRun.Game.Levels;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

public sealed class LevelFileTests
{
    [Fact]
    public void All_14_level_files_load_and_run_30_to_60_seconds_at_speed_15()
    {
        using var log = new GameLog(null, echoToStderr: false);
        var levels = LevelLibrary.LoadAll(log);

        Assert.Empty(log.Lines);
        Assert.Equal(14, levels.Length);
        Assert.All(levels, l => Assert.InRange(l.Length / 15f, 30f, 60f));
        Assert.Equal(["Add"], levels[0].Items.Where(i => ItemKinds.Table[i.Kind].Fields.Any(f => f.Name == "num")).Select(i => i.Kind).Distinct());
        Assert.All(levels.Skip(1), l => Assert.Contains(l.Items, i => i.Kind is "Subtract" or "Divide"));
    }

    private const string Item = """{ "length": 500, "items": [ ITEM ] }""";

    [Theory]
    [InlineData("""{ "length": 500, "items": [ """, "unreadable JSON at line 1")]
    [InlineData("""{ "items": [] }""", "field \"length\" is missing")]
    [InlineData("""{ "length": 200, "items": [] }""", "field \"length\" is 200, must be 450..900")]
    [InlineData("""{ "length": 500, "item": [] }""", "field \"item\" is not known")]
    [InlineData("""{ "kind": "Addd", "z": 50, "num": 3 }""", "item 0: unknown kind \"Addd\"")]
    [InlineData("""{ "z": 50, "num": 3 }""", "item 0: field \"kind\" is missing")]
    [InlineData("""{ "kind": "Add", "z": 50 }""", "item 0 (Add): field \"num\" is missing")]
    [InlineData("""{ "kind": "Divide", "z": 50, "num": 0 }""", "item 0 (Divide): field \"num\" is 0, must be 2..10")]
    [InlineData("""{ "kind": "Add", "z": 50, "num": 2.5 }""", "item 0 (Add): field \"num\" is 2.5, must be a whole number")]
    [InlineData("""{ "kind": "Add", "z": "far", "num": 2 }""", "item 0 (Add): field \"z\" must be a number")]
    [InlineData("""{ "kind": "wall", "z": 498 }""", "item 0 (wall): field \"z\" is 498, must be 5..495 (before the finish)")]
    [InlineData("""{ "kind": "wall", "z": 100, "x": 8, "width": 6 }""", "item 0 (wall): field \"width\" 6 at x 8 runs off the track")]
    [InlineData("""{ "kind": "friend", "z": 100, "num": 3 }""", "item 0 (friend): field \"num\" is not known")]
    [InlineData("""{ "kind": "hint", "z": 100, "text": "" }""", "item 0 (hint): field \"text\" must be 1 to 60 characters")]
    public void A_broken_level_file_is_refused_with_one_line_naming_file_item_and_field(string snippet, string problem)
    {
        string json = snippet.Contains("\"kind\"") || snippet.StartsWith("{ \"z\"") ? Item.Replace("ITEM", snippet) : snippet;
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("levels/level07.json", json));
        Assert.StartsWith("Level file levels/level07.json: ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_broken_or_missing_file_is_logged_once_and_played_as_a_plain_road()
    {
        string folder = Directory.CreateTempSubdirectory("herdrun-levels-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(LevelLibrary.Folder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            File.WriteAllText(Path.Combine(folder, "level03.json"), """{ "length": 500, "items": [ { "kind": "lava", "z": 9 } ] }""");
            File.Delete(Path.Combine(folder, "level09.json"));
            using var log = new GameLog(null, echoToStderr: false);

            var levels = LevelLibrary.LoadAll(log, folder);

            Assert.Equal(2, log.Lines.Count);
            Assert.Contains(log.Lines, l => l.Contains("levels/level03.json: item 0: unknown kind \"lava\"") && l.Contains("plain road"));
            Assert.Contains(log.Lines, l => l.Contains("levels/level09.json") && l.Contains("plain road"));
            Assert.Empty(levels[3].Items);
            Assert.Empty(levels[9].Items);
            Assert.NotEmpty(levels[4].Items);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
