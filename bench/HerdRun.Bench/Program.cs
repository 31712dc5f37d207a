using HerdRun.Game;
using BenchmarkDotNet.Running;

namespace HerdRun.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/HerdRun.Bench -- --filter '*'     BenchmarkDotNet
    // dotnet run -c Release --project bench/HerdRun.Bench -- --frames         long runs: worst frames, garbage
    // dotnet run -c Release --project bench/HerdRun.Bench -- --ci             a few seconds, fails over the allocation budget
    public static int Main(string[] args)
    {
        GameApp.CompileBurstPathsAhead();
        if (args.Contains("--frames") || args.Contains("--ci")) return FrameHarness.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
