using System.Numerics;
using Morrowfenwick.Engine.Tiles;
using VarnClient.PathFinding;

namespace VarnClient.Tests.PathFinding;

/// <summary>
/// A rectangular grid host drawn as text rows ('#' a wall, anything else open; the first row is y = 0), recording
/// every walkability question and every search it was asked to show.
/// </summary>
internal sealed class TestGrid : IAStar
{
    private readonly bool[,] _open;

    public TestGrid(params string[] rows)
    {
        Height = rows.Length;
        Width = rows.Max(r => r.Length);
        _open = new bool[Width, Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                _open[x, y] = rows[y][x] != '#';
            }
        }
    }

    public TestGrid(bool[,] open)
    {
        _open = open;
        Width = open.GetLength(0);
        Height = open.GetLength(1);
    }

    public int Width { get; }

    public int Height { get; }

    public List<Cell> Asked { get; } = [];

    public List<(int Nodes, Cell[] Path)> Drawn { get; } = [];

    public bool IsWalkable(Cell pos)
    {
        Asked.Add(pos);
        return IsOpen(pos);
    }

    public bool IsOpen(Cell pos) => pos.X >= 0 && pos.Y >= 0 && pos.X < Width && pos.Y < Height && _open[pos.X, pos.Y];

    public Vector3 GetCellPos(Cell pos) => new(pos.X, pos.Y, pos.Z);

    public void DrawDebuggerNode(IReadOnlyDictionary<Cell, Node> allNode, IReadOnlyCollection<Cell> path) => Drawn.Add((allNode.Count, [.. path]));

    /// <summary>The number of steps of the shortest four-directional walk, or null when there is none.</summary>
    public int? BreadthFirstSteps(Cell start, Cell goal)
    {
        var steps = new Dictionary<Cell, int> { [start] = 0 };
        var queue = new Queue<Cell>([start]);
        while (queue.TryDequeue(out var cell))
        {
            if (cell == goal)
            {
                return steps[cell];
            }

            foreach (var next in new[] { cell with { X = cell.X + 1 }, cell with { X = cell.X - 1 }, cell with { Y = cell.Y + 1 }, cell with { Y = cell.Y - 1 } })
            {
                if (IsOpen(next) && steps.TryAdd(next, steps[cell] + 1))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return null;
    }
}
