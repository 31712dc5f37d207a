/*
 * Turns the command line into one run of the game and its exit code. Main settles bad arguments,
 * help, an unusable report path and a missing display first, then takes one of two routes: a
 * window, handed a first scene that loads as a task, or a headless run on a session made on the
 * spot. Both routes share one catch and one finally, which reach the session through the local or
 * through the loading task.
 */
namespace HerdRun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"HerdRun: {parsed.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.ExitBadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ReportPath is { } report && HeadlessRunner.ReportProblem(report) is { } problem)
        {
            Console.Error.WriteLine($"HerdRun: can't write the report to '{report}': {problem}");
            return CommandLine.ExitBadArguments;
        }
        // Before any thread of ours starts: it changes the process's environment.
        if (!options.Headless) SoftwareRaster.LimitThreads(WindowApp.HasGraphicsDevice());
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return CommandLine.ExitBadArguments;
        }

        // Declared outside the try so that catch and finally see them; the headless route sets the
        // first, the windowed route the second.
        GameSession? session = null;
        Task<FirstScene>? loading = null;
        try
        {
            if (!options.Headless)
            {
                loading = FirstScene.Start(options);
                return WindowApp.Run(options, loading);
            }
            session = GameSession.Create(options);
            // This return still passes through the finally, so UnknownScene can read the scene
            // names from a live session and leave its disposal to Main.
            if (session.StartScene(options) is not { } scene) return UnknownScene(session, options);
            return HeadlessRunner.Run(session, options, scene);
        }
        catch (Exception e)
        {
            // If GameSession.Create itself threw, both are null: nothing is logged and the console
            // line omits the log path.
            session ??= Finished(loading);
            // The whole story goes to the log file; the console gets one line.
            session?.Log.Error($"HerdRun stopped by an error: {e}");
            string where = session is null ? "" : $" (details in {session.LogPath})";
            Console.Error.WriteLine($"HerdRun stopped after an error: {FirstLine(e.Message)}{where}");
            return 1;
        }
        finally
        {
            (session ?? Finished(loading))?.Dispose();
        }
    }

    public static int UnknownScene(GameSession session, AppOptions options)
    {
        Console.Error.WriteLine($"HerdRun: unknown scene \"{options.Scene}\" (known: {string.Join(", ", session.Engine.Scenes.Names)})");
        Console.Error.WriteLine(CommandLine.Usage);
        return CommandLine.ExitBadArguments;
    }

    // The window's session is made beside it: wait for it, so that its log is closed and its error reported.
    private static GameSession? Finished(Task<FirstScene>? loading) => loading is null ? null : FirstScene.Wait(loading)?.Session;

    private static string FirstLine(string text)
    {
        // Cuts at whichever comes first, so "a\r\nb" gives "a" with no stray return.
        int nl = text.IndexOfAny(['\r', '\n']);
        return nl < 0 ? text : text[..nl];
    }
}
