using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine.Tiles;
using VarnClient.PathFinding;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// Twenty searches between reachable cells of a 512 × 512 maze and of a 512 × 512 grid with 20 % random walls: the
/// client's path finder (a warm finder that keeps its nodes, on a grid host) against a plain binary-heap A* over flat
/// arrays with the same neighbour order and tie-break, which asks about the diagonal neighbours as the path finder's
/// search does. The goal is within 1.2 × of it. A second plain row leaves the diagonal neighbours unasked, to show what
/// asking about them costs.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPathFinder
{
    private const int Side = 512;
    private const int Searches = 20;

    private (Cell Start, Cell Goal)[] _pairs = [];
    private PlainGridAStar _plain = null!;
    private PlainGridAStar _straightOnly = null!;
    private AStar _finder = null!;

    [Params("maze", "walls20")]
    public string Map { get; set; } = "maze";

    [GlobalSetup]
    public void Setup()
    {
        var grid = Map == "maze" ? BenchGrid.Maze(Side, seed: 7) : BenchGrid.RandomWalls(Side, 0.2, seed: 7);
        _pairs = grid.ReachablePairs(Searches, seed: 11);
        _plain = new PlainGridAStar(grid);
        _straightOnly = new PlainGridAStar(grid, asksDiagonals: false);
        _finder = new AStar();
        _finder.Startup(grid);
        if (Plain() != PathFinder() || PlainStraightOnly() != PathFinder())
        {
            throw new InvalidOperationException("The path finder and the plain search disagree on the path lengths.");
        }
    }

    [Benchmark(Baseline = true)]
    public long Plain()
    {
        var steps = 0L;
        foreach (var (start, goal) in _pairs)
        {
            steps += _plain.Find(start.X, start.Y, goal.X, goal.Y).Length;
        }

        return steps;
    }

    [Benchmark]
    public long PlainStraightOnly()
    {
        var steps = 0L;
        foreach (var (start, goal) in _pairs)
        {
            steps += _straightOnly.Find(start.X, start.Y, goal.X, goal.Y).Length;
        }

        return steps;
    }

    [Benchmark]
    public long PathFinder()
    {
        var steps = 0L;
        foreach (var (start, goal) in _pairs)
        {
            steps += _finder.Algorithm(start, goal).Count;
        }

        return steps;
    }
}
