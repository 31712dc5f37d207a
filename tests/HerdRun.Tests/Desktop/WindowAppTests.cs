using System.Diagnostics;
using HerdRun.Desktop;
using HerdRun.Game.Scenes;
using Xunit.Abstractions;

namespace HerdRun.Tests.Desktop;

/// <summary>The real app, launched as its own process: in a window (under Xvfb on CI) and with no display at all.</summary>
public sealed class WindowAppTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_demo_scene_shows_up_in_a_screenshot_of_the_window()
    {
        if (!CanOpenWindow()) return;
        string shot = Path.Combine(_dir, "demo.png");

        var run = RunApp(["--scene", "Demo", "--seconds", "1", "--screenshot", shot, "--data-dir", _dir], removeDisplay: false);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<int>();
        int road = 0;
        var r = DemoScene.RoadColor;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (pr, pg, pb) = image.Pixel(x, y);
                colours.Add(pr << 16 | pg << 8 | pb);
                if (Math.Abs(pr - r.R) + Math.Abs(pg - r.G) + Math.Abs(pb - r.B) < 36) road++;
            }
        // A blank, stretched or half-drawn frame has few colours; the lit scene with its UI has thousands.
        Assert.True(colours.Count > 2000, $"only {colours.Count} distinct colours");
        Assert.True(road > image.Width * image.Height / 50, $"the road's colour covers only {road} pixels");
        var log = File.ReadAllLines(Path.Combine(_dir, "herdrun.log"));
        Assert.DoesNotContain(log, line => line.Contains(" ERROR ", StringComparison.Ordinal));
        // The window opens while the session (and so the log) is made: what the window library said meanwhile still gets in.
        Assert.Contains(log, line => line.Contains("raylib: Initializing raylib", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("First frame on screen", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_scene_is_refused_in_one_line_with_the_known_ones_and_the_log_closed()
    {
        if (!CanOpenWindow()) return;

        var run = RunApp(["--scene", "Nowhere", "--frames", "1", "--data-dir", _dir], removeDisplay: false);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("HerdRun: unknown scene \"Nowhere\" (known: ", run.Stderr, StringComparison.Ordinal);
        Assert.Contains(HerdRun.Game.SceneNames.GamePlay, run.Stderr.Split('\n')[0], StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(_dir, "herdrun.log"));
        Assert.EndsWith(" HerdRun stopped.", log[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(log, line => line.Contains("First frame on screen", StringComparison.Ordinal));
    }

    // Set but unreachable used to crash inside the window library's start (exit 139, nothing said).
    [Theory]
    [InlineData(null, null)]
    [InlineData(":7391", null)]
    [InlineData(null, "wayland-7391")]
    [InlineData(":7391", "wayland-7391")]
    public void Without_a_reachable_display_it_says_so_in_one_line_and_exits_2(string? display, string? wayland)
    {
        var run = RunApp(["--scene", "Demo", "--frames", "1", "--data-dir", _dir], removeDisplay: true,
            env: new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(DisplayCheck.Message, run.Stderr.Trim());
        Assert.Equal("", run.Stdout.Trim());
    }

    // An X server that takes the connection but has no OpenGL (no GLX) crashed inside the window library's start
    // (exit 139, nothing said), as did a display that refused the library's own connection under load.
    [Fact]
    public void A_display_without_OpenGL_is_refused_in_one_line_and_exits_2()
    {
        if (!CanOpenWindow()) return;
        using var server = XServerWithoutGl.Start();
        if (server is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI must have Xvfb installed.");
            output.WriteLine("Skipped: no Xvfb to start a display without OpenGL.");
            return;
        }

        var run = RunApp(["--scene", "Demo", "--frames", "1", "--data-dir", _dir], removeDisplay: true,
            env: new() { ["DISPLAY"] = server.Display });

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(WindowApp.NoWindowMessage("GLX: GLX extension not found"), run.Stderr.Trim());
        var log = File.ReadAllLines(Path.Combine(_dir, "herdrun.log"));
        Assert.Contains(log, line => line.EndsWith(" WARN The window could not open: GLX: GLX extension not found", StringComparison.Ordinal));
        Assert.EndsWith(" HerdRun stopped.", log[^1], StringComparison.Ordinal);
    }

    /// <summary>An Xvfb of its own with the GLX extension left out, on a display number it picks itself.</summary>
    private sealed class XServerWithoutGl : IDisposable
    {
        private readonly Process _process;

        private XServerWithoutGl(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static XServerWithoutGl? Start()
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-extension", "GLX", "-nolisten", "tcp", "-screen", "0", "640x480x24" }) start.ArgumentList.Add(a);
            Process process;
            try { process = Process.Start(start)!; }
            catch (System.ComponentModel.Win32Exception) { return null; }
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // It writes the number it took once it listens.
            var number = process.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out int n))
            {
                process.Kill();
                process.Dispose();
                throw new InvalidOperationException("Xvfb started but never said which display it took.");
            }
            return new XServerWithoutGl(process, ":" + n);
        }

        public void Dispose()
        {
            try { _process.Kill(); _process.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }

    /// <summary>False where no window can open (the test then does nothing); on CI that is a failure.</summary>
    private bool CanOpenWindow()
    {
        if (DisplayCheck.HasDisplay()) return true;
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "CI must run the window tests under a display (xvfb-run).");
        output.WriteLine("Skipped: no display (run under xvfb-run to include this test).");
        return false;
    }

    private static (int ExitCode, string Stdout, string Stderr) RunApp(string[] args, bool removeDisplay, Dictionary<string, string?>? env = null)
    {
        return AppProcess.Run(AppProcess.Path(), args, start =>
        {
            if (removeDisplay)
            {
                start.Environment.Remove("DISPLAY");
                start.Environment.Remove("WAYLAND_DISPLAY");
            }
            foreach (var (name, value) in env ?? [])
                if (value is not null) start.Environment[name] = value;
        });
    }
}

/// <summary>Which of the window library's messages mean the window won't open, and the reason told to the player.</summary>
public sealed class WindowOpeningMessageTests
{
    [Theory]
    [InlineData("raylib: GLFW: Error: 65550 Description: X11: Failed to open display :99", true, "X11: Failed to open display :99")]
    [InlineData("raylib: GLFW: Error: 65542 Description: GLX: GLX extension not found", true, "GLX: GLX extension not found")]
    [InlineData("raylib: GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true, "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("raylib: GLFW: Failed to initialize GLFW", true, "GLFW: Failed to initialize GLFW")]
    [InlineData("raylib: GLFW: Failed to initialize Window", true, "GLFW: Failed to initialize Window")]
    [InlineData("raylib: GLAD: Cannot load OpenGL extensions", true, "GLAD: Cannot load OpenGL extensions")]
    // What a window that opens may say on the way.
    [InlineData("raylib: GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", false, null)]
    [InlineData("raylib: GLFW: Error: 65544 Description: X11: Failed to read monitor gamma", false, null)]
    [InlineData("raylib: GLFW: Failed to get monitor", false, null)]
    [InlineData("raylib: GLAD: OpenGL extensions loaded successfully", false, null)]
    [InlineData("raylib: GLFW: Error: soon Description: nothing", false, null)]
    public void Only_what_leaves_no_window_ends_its_opening(string message, bool ends, string? reason)
    {
        Assert.Equal(ends, RaylibLog.EndsWindowOpening(message));
        if (reason is not null) Assert.Equal(reason, RaylibLog.ReasonFor(message, lastError: null));
    }

    [Fact]
    public void A_failure_without_words_of_its_own_takes_the_error_before_it()
    {
        Assert.Equal("X11: Failed to open display :99",
            RaylibLog.ReasonFor("raylib: GLFW: Failed to initialize GLFW", "raylib: GLFW: Error: 65550 Description: X11: Failed to open display :99"));
    }
}
