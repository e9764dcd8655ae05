using System.Diagnostics;
using Morrowfenwick.Engine.Tiles;
using VarnClient.PathFinding;

namespace Morrowfenwick.Tools.PathFinder;

/// <summary>
/// Runs scenarios on one map with one path finder, four-directionally, as the client searches: the finder keeps its
/// nodes from search to search.
/// </summary>
public sealed class ScenarioRun
{
    private readonly GridMap _map;
    private readonly AStar _finder = new();

    public ScenarioRun(GridMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        _map = map;
        _finder.Startup(map);
    }

    /// <summary>
    /// One search: the number of cells of the path (its steps; the start is not among them), or −1 when there is none;
    /// a start or goal outside the map has none and is not searched.
    /// </summary>
    public Outcome Find(Cell start, Cell goal)
    {
        if (!_map.Contains(start) || !_map.Contains(goal))
        {
            return new Outcome(-1, 0, TimeSpan.Zero);
        }

        var clock = Stopwatch.StartNew();
        var path = _finder.Algorithm(start, goal);
        var elapsed = clock.Elapsed;
        return new Outcome(path.Count > 0 ? path.Count : -1, _finder.ExpandedCount, elapsed);
    }

    /// <summary>Writes one line per scenario, "INDEX LENGTH EXPANDED MICROSECONDS", then "total COUNT FOUND EXPANDED MICROSECONDS".</summary>
    public void Report(IReadOnlyList<Scenario> scenarios, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(scenarios);
        ArgumentNullException.ThrowIfNull(output);
        var found = 0;
        var expanded = 0L;
        var time = TimeSpan.Zero;
        foreach (var scenario in scenarios)
        {
            var outcome = Find(scenario.Start, scenario.Goal);
            output.WriteLine(FormattableString.Invariant($"{scenario.Index} {outcome.Length} {outcome.Expanded} {outcome.Elapsed.TotalMicroseconds:0.0}"));
            found += outcome.Length >= 0 ? 1 : 0;
            expanded += outcome.Expanded;
            time += outcome.Elapsed;
        }

        output.WriteLine(FormattableString.Invariant($"total {scenarios.Count} {found} {expanded} {time.TotalMicroseconds:0.0}"));
    }

    /// <summary>What one search gave: the path's length (−1 for none), the nodes it expanded and how long it took.</summary>
    public readonly record struct Outcome(int Length, int Expanded, TimeSpan Elapsed);
}
