using HerdRun.Desktop;

namespace HerdRun.Tests.Desktop;

// A session clears the game's class-wide slots, so it waits for the other scene tests.
[Collection("Scenes")]
public sealed class StartSceneTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // The window opens on the splash whatever level is asked for; a headless level run goes straight to play.
    [Theory]
    [InlineData("", "Splash")]
    [InlineData("--level 3", "Splash")]
    [InlineData("--headless", "Splash")]
    [InlineData("--headless --level 3", "GamePlay")]
    [InlineData("--scene Home", "Home")]
    [InlineData("--scene Loading --headless --level 2", "Loading")]
    [InlineData("--scene Nowhere", null)]
    public void The_app_opens_the_scene_its_command_line_asks_for(string line, string? expected)
    {
        string[] args = [.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", _dir];
        var options = CommandLine.Parse(args).Options!;
        using var session = GameSession.Create(options);
        Assert.Equal(expected, session.StartScene(options));
    }
}
