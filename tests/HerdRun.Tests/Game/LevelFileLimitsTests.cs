using HerdRun.Game.Levels;

namespace HerdRun.Tests.Game;

/// <summary>Values standing exactly on a limit are inside it.</summary>
public sealed class LevelFileLimitsTests
{
    [Theory]
    [InlineData(450, """{ "kind": "wall", "z": 5 }""")]                               // the shortest level; the first place on the track
    [InlineData(900, """{ "kind": "wall", "z": 895 }""")]                             // the longest; the last place before the finish
    [InlineData(500, """{ "kind": "wave", "z": 425, "count": 150, "health": 10 }""")] // all of the wave just fits
    [InlineData(500, """{ "kind": "gunmen", "z": 30, "count": 1 }""")]                // its spread reaches back to the start
    [InlineData(500, """{ "kind": "Divide", "z": 50, "num": 2, "x": -9.5, "width": 1 }""")]   // its edge on the track's
    [InlineData(500, """{ "kind": "Multiply", "z": 50, "num": 10 }""")]
    [InlineData(500, """{ "kind": "Add", "z": 50, "num": 500, "x": 0, "width": 20 }""")] // as wide as the track
    [InlineData(500, """{ "kind": "enemies", "z": 50, "count": 300, "x": 6, "speed": 8 }""")]
    [InlineData(500, """{ "kind": "swing", "z": 50, "swing": 8.5, "width": 3 }""")]  // swings out to the edge
    [InlineData(500, """{ "kind": "launcher", "z": 50, "x": 10 }""")]
    [InlineData(500, """{ "kind": "hint", "z": 50, "text": "a", "life": 120 }""")]
    [InlineData(500, """{ "kind": "hint", "z": 50, "text": "123456789012345678901234567890123456789012345678901234567890" }""")]
    public void A_value_on_its_limit_is_taken(int length, string item)
    {
        var level = LevelFile.Parse("levels/level01.json", $$"""{ "length": {{length}}, "items": [ {{item}} ] }""");
        Assert.Equal(length, level.Length);
        Assert.Single(level.Items);
    }
}
