using System.Text;
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "herdrun-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static GameLog QuietLog() => new(null, echoToStderr: false);

    private static int WarningCount(GameLog log) => log.Lines.Count(line => line.Contains(" WARN "));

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

        first.BeforeRename = () => throw new InvalidOperationException("process killed");
        Assert.Throws<InvalidOperationException>(() => first.SetInt("coins", 9));
        Assert.True(File.Exists(first.FilePath + ".tmp"));
        Assert.Equal(before, File.ReadAllBytes(first.FilePath));

        var log = QuietLog();
        var second = new SettingsStore(_folder, log);
        Assert.Equal(5, second.GetInt("coins"));
        Assert.False(File.Exists(second.FilePath + ".tmp"));
        Assert.Equal(0, WarningCount(log));

        second.SetInt("coins", 7);
        Assert.Equal(7, new SettingsStore(_folder, QuietLog()).GetInt("coins"));
    }

    [Theory]
    [InlineData("coins=5\nbest=abc\n", 2)]
    [InlineData("coins=5\r\nbest=1.5", 2)]
    [InlineData("# saved\ncoins\n", 2)]
    [InlineData("=5\n", 1)]
    [InlineData("coins=99999999999\n", 1)]
    [InlineData("coins=5\n\u0000\u00ff\u00fe\u0013junk=1\n", 2)]
    [InlineData("\u0089PNG\r\n\u001a\n\u0000\u0000", 1)]
    public void CorruptFile_IsReportedOnce_KeptAsideIntact_AndDefaultsUsed(string content, int badLine)
    {
        byte[] original = Encoding.Latin1.GetBytes(content); // one byte per char, so the cases can hold raw junk
        string path = Path.Combine(_folder, SettingsStore.FileName);
        File.WriteAllBytes(path, original);

        var log = QuietLog();
        var store = new SettingsStore(_folder, log);

        Assert.False(store.HasKey("coins"));
        string warning = Assert.Single(log.Lines, line => line.Contains(" WARN "));
        Assert.Contains(path, warning);
        Assert.Contains($"line {badLine}", warning);
        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(_folder, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));

        store.SetInt("coins", 12);
        var reopenedLog = QuietLog();
        Assert.Equal(12, new SettingsStore(_folder, reopenedLog).GetInt("coins"));
        Assert.Equal(0, WarningCount(reopenedLog));
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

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
        Assert.False(File.Exists(store.FilePath));
    }
}
