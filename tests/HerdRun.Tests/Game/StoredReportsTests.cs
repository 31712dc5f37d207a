using System.Runtime.CompilerServices;
using System.Text.Json;
using HerdRun.Desktop;
using Xunit.Abstractions;

namespace HerdRun.Tests.Game;

/// <summary>
/// Every level played headless by the bot (two seeds) and by a careless player, through the app's own command
/// line, must end exactly as the stored table says: outcome, count and game seconds. Engine speed work must
/// leave the table alone; a deliberate gameplay change regenerates it with
/// HERDRUN_WRITE_REPORTS=1 dotnet test --filter StoredReportsTests
/// and says so in its commit.
/// </summary>
[Collection("Scenes")]
public sealed class StoredReportsTests(ITestOutputHelper output) : IDisposable
{
    private const string TableFile = "stored-reports.txt";
    private static readonly int[] Seeds = [1, 2];
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "herdrun-reports-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Every_level_ends_as_the_stored_table_says()
    {
        var fresh = new List<string>();
        for (int level = 0; level <= CommandLine.MaxLevel; level++)
        {
            foreach (int seed in Seeds) fresh.Add(Run(level, seed, "autoplay"));
            fresh.Add(Run(level, 1, "careless"));
        }

        string tablePath = SourceTablePath();
        if (Environment.GetEnvironmentVariable("HERDRUN_WRITE_REPORTS") == "1")
        {
            File.WriteAllLines(tablePath, [Header, .. fresh]);
            output.WriteLine($"wrote {fresh.Count} rows to {tablePath}");
            return;
        }

        var stored = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, TableFile))
            .Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var differences = stored.Zip(fresh).Where(p => p.First != p.Second).Select(p => $"stored: {p.First}\n   now: {p.Second}").ToList();
        foreach (var d in differences) output.WriteLine(d);
        Assert.Equal(stored.Count, fresh.Count);
        Assert.True(differences.Count == 0, $"{differences.Count} run(s) ended differently:\n{string.Join("\n", differences)}");
    }

    private const string Header = "# level seed player outcome count seconds (headless, 1/60 s frames)";

    private string Run(int level, int seed, string player)
    {
        string report = Path.Combine(_dir, $"level{level}-seed{seed}-{player}.json");
        string[] args = ["--headless", "--level", $"{level}", "--seed", $"{seed}", "--autoplay", player, "--report", report, "--data-dir", Path.Combine(_dir, $"data{level}-{seed}-{player}")];
        Assert.Equal(0, Program.Main(args));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        return FormattableString.Invariant($"{r.GetProperty("level").GetInt32()} {seed} {player} {r.GetProperty("outcome").GetString()} {r.GetProperty("count").GetInt32()} {r.GetProperty("seconds").GetDouble():0.00}");
    }

    private static string SourceTablePath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, TableFile);
}
