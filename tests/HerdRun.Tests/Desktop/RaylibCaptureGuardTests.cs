/*
 * Checks that the window library's own screenshots are dropped while other files are still
 * written. The theory tests the name rule alone, without a window. The fact opens a hidden window,
 * attaches the guard, then makes one write that must vanish and one that must land, reading the
 * latter back through PngImage.
 */
using HerdRun.Desktop;
using Raylib_cs;
using Xunit.Abstractions;

namespace HerdRun.Tests.Desktop;

/// <summary>F12 used to leave the window library's own "screenshot000.png" in the working folder beside the game's screenshot.</summary>
[Collection(WindowInProcess.Name)]
public sealed class RaylibCaptureGuardTests(ITestOutputHelper output)
{
    /// <summary>
    /// The whole file name has to match, digits and ending included, and the folder plays no part:
    /// a bare "screenshot.png", a longer ending or a folder with a matching name is let through.
    /// </summary>
    [Theory]
    [InlineData("/home/a/screenshot000.png", true)]
    [InlineData("screenshot042.png", true)]
    [InlineData("/tmp/screenshot1234.png", true)]
    [InlineData("/home/a/Pictures/herdrun-20261223-150330-260.png", false)]
    [InlineData("/tmp/screenshot.png", false)]
    [InlineData("/tmp/screenshot000.png.bak", false)]
    [InlineData("/tmp/screenshot000/level.json", false)]
    public void Only_the_librarys_own_capture_names_are_dropped(string path, bool dropped) =>
        Assert.Equal(dropped, RaylibCaptureGuard.IsOwnCapture(path));

    [Fact]
    public void In_a_window_the_librarys_capture_leaves_no_file_and_other_writes_still_land()
    {
        // Without a display the test passes after a note in the output, except on CI, where a
        // silent skip would hide that the guard went untested.
        if (!DisplayCheck.HasDisplay())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI must run the window tests under a display (xvfb-run).");
            output.WriteLine("Skipped: no display (run under xvfb-run to include this test).");
            return;
        }
        string dir = Path.Combine(Path.GetTempPath(), "herdrun-capture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string captured = Path.Combine(Directory.GetCurrentDirectory(), "screenshot000.png");
        // A capture already there before the test proves nothing about the guard and isn't the
        // test's to delete, so both the check and the cleanup depend on this.
        bool existedBefore = File.Exists(captured);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            // Window flags are read when the window is created, so this has to come before
            // InitWindow.
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "capture guard");
            Assert.True(Raylib.IsWindowReady());
            RaylibCaptureGuard.Attach();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();

            // The same call the library makes on F12, with the name it gives.
            Raylib.TakeScreenshot("screenshot000.png");
            // The counterpart to the dropped capture: a guard that blocked every write would pass
            // the first check but fail here.
            string other = Path.Combine(dir, "other.png");
            var image = Raylib.GenImageColor(4, 4, Color.Red);
            bool saved = Raylib.ExportImage(image, other);
            Raylib.UnloadImage(image);

            if (!existedBefore) Assert.False(File.Exists(captured), "the library's capture reached the working folder");
            Assert.True(saved);
            Assert.Equal((4, 4), (PngImage.Read(other).Width, PngImage.Read(other).Height));
        }
        finally
        {
            // Runs after a failed assertion too, so neither an open window nor a stray capture is
            // left for later tests.
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            if (!existedBefore && File.Exists(captured)) File.Delete(captured);
            Directory.Delete(dir, recursive: true);
        }
    }
}
