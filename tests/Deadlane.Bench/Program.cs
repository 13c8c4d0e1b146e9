using BenchmarkDotNet.Running;

namespace Deadlane.Bench;

/// <summary>
/// Benchmarks of the engine and the game. Run all with
/// <c>dotnet run -c Release --project tests/Deadlane.Bench -- --filter '*'</c>;
/// pass <c>--job short</c> for a quick look. Figures are recorded in docs/performance.md.
/// <c>-- --write-level crowd 200 FILE</c> writes a generated level out instead (see <see cref="CrowdLevels"/>).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (CrowdLevels.WriteFromCommandLine(args)) return;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
