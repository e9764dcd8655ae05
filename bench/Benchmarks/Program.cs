using BenchmarkDotNet.Running;

namespace Morrowfenwick.Benchmarks;

/// <summary>Runs the benchmarks named on the command line: <c>dotnet run -c Release -- --filter '*EngineStep*'</c>.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
