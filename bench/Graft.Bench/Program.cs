using BenchmarkDotNet.Running;

namespace Graft.Bench;

/// <summary>Runs the benchmarks: dotnet run -c Release --project bench/Graft.Bench -- --filter '*'.</summary>
internal static class Program
{
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
