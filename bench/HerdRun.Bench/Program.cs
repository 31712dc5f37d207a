using BenchmarkDotNet.Running;

namespace HerdRun.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/HerdRun.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
