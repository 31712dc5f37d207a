/*
 * Opens a SettingsStore on a folder, saves through it, and opens another on the same folder to
 * stand for the next start of the game. Between the two, the tests damage, replace or block the
 * file on disk and check what values survive, what is logged and what is kept aside. Every test
 * has a temporary folder of its own, and logs go to memory, where the number of warnings is part
 * of what is checked.
 */
using System.Diagnostics;
using System.Text;
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder,
    /// made in the constructor and removed in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "herdrun-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static GameLog QuietLog() => new(null, echoToStderr: false);

    private static int WarningCount(GameLog log) => log.Lines.Count(line => line.Contains(" WARN "));

    /// <summary>
    /// Covers an overwritten key, the largest int and a negative number. The file holds one line
    /// per key in sorted order below a comment line, and a key never set reads as 0 or as the
    /// default passed in.
    /// </summary>
    [Fact]
    public void Values_SurviveANewInstance_AndTheFileIsSortedAndReadable()
    {
        var first = new SettingsStore(_folder, QuietLog());
        first.SetInt("volume", 80);
        first.SetInt("best.score", int.MaxValue);
        first.SetInt("coins", -3);
        first.SetInt("volume", 65);

        var log = QuietLog();
        var second = new SettingsStore(_folder, log);

        Assert.Equal(65, second.GetInt("volume"));
        Assert.Equal(int.MaxValue, second.GetInt("best.score"));
        Assert.Equal(-3, second.GetInt("coins"));
        Assert.False(second.HasKey("skin"));
        Assert.Equal(0, second.GetInt("skin"));
        Assert.Equal(4, second.GetInt("skin", 4));
        Assert.Empty(log.Lines);

        string[] lines = File.ReadAllLines(second.FilePath);
        Assert.StartsWith("#", lines[0]);
        Assert.Equal(["best.score=2147483647", "coins=-3", "volume=65"], lines[1..]);
    }

    [Fact]
    public void CrashBetweenWriteAndRename_KeepsTheOldFile_AndTheNextStartIgnoresTheTemp()
    {
        var first = new SettingsStore(_folder, QuietLog());
        first.SetInt("coins", 5);
        byte[] before = File.ReadAllBytes(first.FilePath);

        // Throws at the point where the new content is in the temporary file but has not yet
        // replaced the old one, as if the process had died there.
        first.BeforeRename = () => throw new InvalidOperationException("process killed");
        Assert.Throws<InvalidOperationException>(() => first.SetInt("coins", 9));
        Assert.True(File.Exists(first.FilePath + ".tmp"));
        Assert.Equal(before, File.ReadAllBytes(first.FilePath));

        var log = QuietLog();
        var second = new SettingsStore(_folder, log);
        Assert.Equal(5, second.GetInt("coins"));
        // The next start removes the leftover and does not warn: the settings file itself is
        // whole, with 5, and the unfinished 9 is lost.
        Assert.False(File.Exists(second.FilePath + ".tmp"));
        Assert.Equal(0, WarningCount(log));

        second.SetInt("coins", 7);
        Assert.Equal(7, new SettingsStore(_folder, QuietLog()).GetInt("coins"));
    }

    // One bad line used to set the whole file aside and reset every key: a player at level 9 went back to 0.
    [Theory]
    [InlineData("coins=5\nbest=abc\n", "coins=5", "2")]
    [InlineData("coins=5\r\nbest=1.5", "coins=5", "2")]
    [InlineData("# saved\ncoins\n", "", "2")]
    [InlineData("=5\n", "", "1")]
    [InlineData("coins=99999999999\n", "", "1")]
    [InlineData("coins=5\n\u0000\u00ff\u00fe\u0013junk=1\n", "coins=5", "2")]
    [InlineData("\u0089PNG\r\n\u001a\n\u0000\u0000", "", "1 2 3")]
    [InlineData("SelectedLevel=9\nSound=abc\nMusic=1\nSelectedLev", "Music=1 SelectedLevel=9", "2 4")]
    [InlineData("coins=5\nSound=\u0000\u0000\u0000\nshow=1\n", "coins=5 show=1", "2")]
    public void A_file_with_bad_lines_keeps_every_good_one_logs_the_dropped_ones_and_is_kept_aside_as_it_was(
        string content, string kept, string droppedLines)
    {
        // Kept as bytes, because the copy set aside must match exactly, including bytes that are
        // no valid text.
        byte[] original = Encoding.Latin1.GetBytes(content); // one byte per char, so the cases can hold raw junk
        string path = Path.Combine(_folder, SettingsStore.FileName);
        File.WriteAllBytes(path, original);
        // Turns "Music=1 SelectedLevel=9" into the two expected values; an empty string gives
        // none.
        var keptValues = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('='))
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));

        var log = QuietLog();
        var store = new SettingsStore(_folder, log);

        // The default of -1 is no value used in the cases, so a lost key can't pass for a kept
        // one.
        foreach (var (key, value) in keptValues) Assert.Equal(value, store.GetInt(key, -1));
        string warning = Assert.Single(log.Lines, line => line.Contains(" WARN "));
        Assert.Contains(path, warning);
        foreach (var n in droppedLines.Split(' ')) Assert.Contains($"line {n} ", warning);
        string aside = Assert.Single(Directory.GetFiles(_folder, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        // What was kept is on disk again at once, in case the game never saves another value.
        Assert.Equal(keptValues.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"),
            File.Exists(path) ? File.ReadAllLines(path).Skip(1) : []);

        // The damage is dealt with once: after a save the next start reads a good file without a
        // warning, and the copy set aside stays as it was.
        store.SetInt("coins", 12);
        var reopenedLog = QuietLog();
        Assert.Equal(12, new SettingsStore(_folder, reopenedLog).GetInt("coins"));
        Assert.Equal(0, WarningCount(reopenedLog));
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// The last case ends in a carriage return before the line feed, as in a file with Windows line
    /// ends. The empty log shows that none of these lines is treated as damaged.
    /// </summary>
    [Theory]
    [InlineData("SelectedLevel = 9")]
    [InlineData("  SelectedLevel=9  ")]
    [InlineData("\tSelectedLevel\t=\t9\t\r")]
    public void Blanks_around_key_and_value_are_read(string line)
    {
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName), $"# edited by hand\n{line}\nSound=1\n");
        var log = QuietLog();

        var store = new SettingsStore(_folder, log);

        Assert.Equal((9, 1), (store.GetInt("SelectedLevel"), store.GetInt("Sound")));
        Assert.Empty(log.Lines);
    }

    // A pipe used to hang the game at its start, a device would never end, a 50 MB file was rewritten at every save.
    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("device", "not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("oversize", "larger than any settings file")]
    public async Task Something_that_is_no_settings_file_is_refused_in_a_line_kept_aside_and_the_game_starts_from_defaults(string what, string reason)
    {
        string path = Path.Combine(_folder, SettingsStore.FileName);
        switch (what)
        {
            case "pipe": MakePipe(path); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // A folder with something in it, so it can't be got rid of by deleting an empty one.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            // Two million lines of 8 bytes, 16 MB, each of them valid. Were the file read in spite
            // of its size, "coins" would exist and the check for that key below would fail.
            case "oversize": File.WriteAllText(path, string.Concat(Enumerable.Repeat("coins=1\n", 2_000_000))); break;
        }
        var log = QuietLog();

        // Opening a pipe nobody writes to can block without end. On another thread with a limit of
        // 20 s, that becomes a failed test instead of a run that hangs.
        var store = await Task.Run(() => new SettingsStore(_folder, log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(store.HasKey("coins"));
        string warning = Assert.Single(log.Lines);
        Assert.Contains(path, warning);
        Assert.Contains(reason, warning);
        // Looks for entries of every kind, since what was moved aside may be a folder, a pipe or a
        // link.
        Assert.Single(Directory.GetFileSystemEntries(_folder, SettingsStore.FileName + ".corrupt-*"));
        store.SetInt("coins", 2);
        Assert.Equal(2, new SettingsStore(_folder, QuietLog()).GetInt("coins"));
        // The save wrote a new small file in the path's place, not into the thing that was there.
        Assert.True(new FileInfo(path).Length < 100);
    }

    /// <summary>
    /// Waits for mkfifo to end, so the pipe is there before the store opens the path, and fails
    /// here if it could not be made.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Neither opening the store nor saving throws. Each of the three saves has nowhere to go, yet
    /// the values stay readable and the log gets one warning, not three.
    /// </summary>
    [Fact]
    public void UnwritableFolder_KeepsValuesInMemory_AndWarnsOnce()
    {
        // A folder under a regular file can't be created even by root, unlike a chmod'ed one.
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var log = QuietLog();
        var store = new SettingsStore(Path.Combine(blocker, "sub"), log);

        store.SetInt("coins", 1);
        store.SetInt("volume", 50);
        store.SetInt("coins", 2);

        Assert.Equal(2, store.GetInt("coins"));
        Assert.Equal(50, store.GetInt("volume"));
        Assert.Equal(1, WarningCount(log));
        Assert.Contains(store.FilePath, log.Lines[0]);
    }

    /// <summary>
    /// Each key would break the line format: an empty one is dropped on reading, "a=b" blurs where
    /// the key ends, a line break splits the entry, and a leading # makes it a comment.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a=b")]
    [InlineData("two\nlines")]
    [InlineData("carriage\rreturn")]
    [InlineData("#comment")]
    public void SetInt_WithAKeyTheFileCannotHold_Throws(string key)
    {
        var store = new SettingsStore(_folder, QuietLog());

        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        // The key is refused before anything is written, and opening a store on an empty folder
        // makes no file either.
        Assert.False(File.Exists(store.FilePath));
    }
}
