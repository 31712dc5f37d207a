using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;
using HerdRun.Game;
using HerdRun.Platform;
using Xunit.Abstractions;

namespace HerdRun.Tests.Game;

/// <summary>
/// Every bot-played level ends, over hundreds of seeds of the levels whose waves used to get stuck: a soldier that
/// walks into the hole in the middle of the crowd's square must still be touched. The game keeps its state in
/// class-wide slots, so each worker plays in its own copy of the game's assemblies, and the workers run side by side.
/// </summary>
public sealed class WaveClearSeedTests(ITestOutputHelper output)
{
    private const int Workers = 4;

    // The levels where waves got stuck most, with the most seeds on the worst one.
    private static readonly (int Level, int Seeds)[] Sweep = [(13, 120), (12, 40), (3, 40)];

    [Fact]
    public void Autoplay_ends_every_level_over_hundreds_of_seeds()
    {
        var runs = new ConcurrentQueue<(int Level, int Seed)>(
            Sweep.SelectMany(s => Enumerable.Range(1, s.Seeds).Select(seed => (s.Level, seed))));
        var results = new ConcurrentBag<(int Level, int Seed, string Outcome)>();

        var threads = Enumerable.Range(0, Workers).Select(_ => new Thread(() =>
        {
            var play = IsolatedGame.Player();
            while (runs.TryDequeue(out var run))
                results.Add((run.Level, run.Seed, play(run.Level, run.Seed)));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        foreach (var byLevel in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
            output.WriteLine($"level {byLevel.Key}: " + string.Join(", ",
                byLevel.GroupBy(r => r.Outcome).OrderBy(g => g.Key).Select(g => $"{g.Count()} {g.Key}")));
        Assert.Equal(Sweep.Sum(s => s.Seeds), results.Count);
        var stuck = results.Where(r => r.Outcome == "timeout").OrderBy(r => (r.Level, r.Seed)).Select(r => $"level {r.Level} seed {r.Seed}");
        Assert.Empty(stuck);
    }

    /// <summary>One level, one seed, bot-played headless as the command line does; "won", "failed" or "timeout".</summary>
    public static string PlayOnce(int level, int seed)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = seed, ResetSlotsOf = [typeof(GameApp).Assembly], RegisterScenes = GameApp.RegisterScenes });
        host.Engine.Settings.SetInt(Store.SelectedLevel, level);
        host.Engine.InputSource = GameApp.CreateBot(host.Engine, "autoplay")!;
        host.Load("GamePlay");
        host.StepUntil(() => GameApp.Outcome(host.Engine) is not null, 180f);
        return GameApp.Outcome(host.Engine)?.Outcome ?? "timeout";
    }

    /// <summary>A private copy of the game's and these tests' assemblies, with class-wide slots of its own.</summary>
    private sealed class IsolatedGame() : AssemblyLoadContext(isCollectible: false)
    {
        public static Func<int, int, string> Player()
        {
            var context = new IsolatedGame();
            var tests = context.LoadFromAssemblyPath(typeof(WaveClearSeedTests).Assembly.Location);
            var method = tests.GetType(typeof(WaveClearSeedTests).FullName!)!.GetMethod(nameof(PlayOnce))!;
            return (level, seed) => (string)method.Invoke(null, [level, seed])!;
        }

        private readonly object _loading = new();

        // Only the game's own assemblies are copied; the runtime and the test framework stay shared. Two threads of one
        // copy (its player and the engine's compile-ahead worker) may ask for the same assembly at once, and a second
        // load of a loaded name throws, so loads take turns and an assembly already in the copy is handed back.
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is not { } n || !n.StartsWith("HerdRun.", StringComparison.Ordinal)) return null;
            string path = Path.Combine(AppContext.BaseDirectory, n + ".dll");
            if (!File.Exists(path)) return null;
            lock (_loading)
                return Assemblies.FirstOrDefault(a => a.GetName().Name == n) ?? LoadFromAssemblyPath(path);
        }
    }
}
