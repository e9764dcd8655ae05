/*
 * Turns each benchmark's mean time into a simulation speed for the summary table. The short
 * GetValue passes on to the one with a style, which divides the game seconds of
 * BattleBench.Outcome by the mean.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Morrowfenwick.Benchmarks;

/// <summary>The game seconds of the benchmark's dungeon that one wall-clock second simulates, from each row's mean.</summary>
public sealed class GameSecondsColumn : IColumn
{
    public string Id => nameof(GameSecondsColumn);

    public string ColumnName => "Game s per s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"Game seconds of dungeon {BattleBench.Dungeon} (seed {BattleBench.Seed}, 1/60 s frames) simulated per wall-clock second";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A case without a report, or with a report that has no statistics, shows a dash instead
        // of a number.
        if (summary[benchmarkCase]?.ResultStatistics is not { } statistics)
        {
            return "-";
        }

        // The mean is in nanoseconds: 120 game seconds at a mean of 4,000,000 ns are 120 / 0.004,
        // shown as "30,000".
        var wallSeconds = statistics.Mean / 1e9;
        return (BattleBench.Outcome.GameSeconds / wallSeconds).ToString("N0", CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
