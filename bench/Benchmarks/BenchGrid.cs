using System.Numerics;
using Morrowfenwick.Engine.Tiles;
using VarnClient.PathFinding;

namespace Morrowfenwick.Benchmarks;

/// <summary>A square grid of walkable and blocked cells, as the path finder's host and as the plain search's input.</summary>
public sealed class BenchGrid : IAStar
{
    public BenchGrid(int side, bool[] walkable)
    {
        Side = side;
        Walkable = walkable;
    }

    public int Side { get; }

    /// <summary>Row by row: the cell (x, y) at y × side + x.</summary>
    public bool[] Walkable { get; }

    /// <summary>A maze carved by a depth-first walk over the odd cells, so every open cell reaches every other.</summary>
    public static BenchGrid Maze(int side, int seed)
    {
        var open = new bool[side * side];
        var random = new Random(seed);
        var stack = new Stack<(int X, int Y)>([(1, 1)]);
        open[side + 1] = true;
        (int X, int Y)[] steps = [(2, 0), (-2, 0), (0, 2), (0, -2)];
        while (stack.TryPeek(out var at))
        {
            var choices = steps.Select(s => (X: at.X + s.X, Y: at.Y + s.Y))
                .Where(n => n.X > 0 && n.Y > 0 && n.X < side - 1 && n.Y < side - 1 && !open[(n.Y * side) + n.X])
                .ToArray();
            if (choices.Length == 0)
            {
                stack.Pop();
                continue;
            }

            var next = choices[random.Next(choices.Length)];
            open[(((at.Y + next.Y) / 2) * side) + ((at.X + next.X) / 2)] = true;
            open[(next.Y * side) + next.X] = true;
            stack.Push(next);
        }

        return new BenchGrid(side, open);
    }

    /// <summary>Each cell blocked with the given chance.</summary>
    public static BenchGrid RandomWalls(int side, double wallShare, int seed)
    {
        var random = new Random(seed);
        return new BenchGrid(side, [.. Enumerable.Range(0, side * side).Select(_ => random.NextDouble() >= wallShare)]);
    }

    public bool IsWalkable(Cell pos) =>
        (uint)pos.X < (uint)Side && (uint)pos.Y < (uint)Side && Walkable[(pos.Y * Side) + pos.X];

    public Vector3 GetCellPos(Cell pos) => new(pos.X, pos.Y, pos.Z);

    public void DrawDebuggerNode(IReadOnlyDictionary<Cell, Node> allNode, IReadOnlyCollection<Cell> path)
    {
    }

    /// <summary>Pairs of open cells of which the second is reachable from the first, chosen by a seed.</summary>
    public (Cell Start, Cell Goal)[] ReachablePairs(int count, int seed)
    {
        var random = new Random(seed);
        var pairs = new List<(Cell, Cell)>();
        while (pairs.Count < count)
        {
            var start = RandomOpenCell(random);
            var goal = RandomOpenCell(random);
            if (start != goal && Reaches(start, goal))
            {
                pairs.Add((start, goal));
            }
        }

        return [.. pairs];
    }

    private Cell RandomOpenCell(Random random)
    {
        while (true)
        {
            var cell = new Cell(random.Next(Side), random.Next(Side));
            if (IsWalkable(cell))
            {
                return cell;
            }
        }
    }

    private bool Reaches(Cell start, Cell goal)
    {
        var seen = new bool[Walkable.Length];
        var queue = new Queue<Cell>([start]);
        seen[(start.Y * Side) + start.X] = true;
        while (queue.TryDequeue(out var cell))
        {
            if (cell == goal)
            {
                return true;
            }

            foreach (var next in new[] { cell with { X = cell.X + 1 }, cell with { X = cell.X - 1 }, cell with { Y = cell.Y + 1 }, cell with { Y = cell.Y - 1 } })
            {
                if (IsWalkable(next) && !seen[(next.Y * Side) + next.X])
                {
                    seen[(next.Y * Side) + next.X] = true;
                    queue.Enqueue(next);
                }
            }
        }

        return false;
    }
}
