using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

public class ObjectSearchTests
{
    // The list by letters: 'a'..'e' are objects, '.' an empty entry; the one sought is 'c'.
    [Theory]
    [InlineData("", -1)]
    [InlineData("abde", -1)]
    [InlineData("c", 0)]
    [InlineData("abcde", 2)]
    [InlineData("abdec", 4)]
    [InlineData("acbcc", 1)]
    [InlineData("..c.", 2)]
    [InlineData("abababababababababababababababababababc", 38)]
    public void Finds_the_first_place_an_object_stands_by_reference(string list, int expected)
    {
        var named = "abcde".ToDictionary(ch => ch, ch => SceneObject.CreateTemplate(ch.ToString()));
        // Another object of the same name is not the one sought.
        var entries = list.Select(ch => ch == '.' ? null! : ch == 'b' ? SceneObject.CreateTemplate("c") : named[ch]).ToArray();

        Assert.Equal(expected, SceneObject.IndexIn(entries, named['c']));
    }

    [Fact]
    public void An_empty_entry_is_found_when_nothing_is_sought()
    {
        SceneObject[] entries = [SceneObject.CreateTemplate("a"), null!, SceneObject.CreateTemplate("b"), null!];

        Assert.Equal(1, SceneObject.IndexIn(entries, null!));
    }
}
