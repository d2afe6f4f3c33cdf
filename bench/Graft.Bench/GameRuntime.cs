namespace Graft.Bench;

/// <summary>How the runtime runs the benchmarks against how it runs the game.</summary>
internal static class GameRuntime
{
    /// <summary>
    /// The game runs without the runtime's profiling tier (app/Graft.App.csproj); the benchmarks keep it, so that the
    /// BenchmarkDotNet figures stay comparable run to run. Its instrumented code is slow while a level starts, so a
    /// benchmark that stands for the game says how to measure as the game runs.
    /// </summary>
    public static void NoteProfilingTier()
    {
        if (AppContext.TryGetSwitch("System.Runtime.TieredPGO", out var pgo) ? pgo : Environment.GetEnvironmentVariable("DOTNET_TieredPGO") != "0")
            Console.WriteLine("(the game runs without the runtime's profiling tier: DOTNET_TieredPGO=0 gives its figure)");
    }
}
