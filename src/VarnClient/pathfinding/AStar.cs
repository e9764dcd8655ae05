using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Tiles;

namespace VarnClient.PathFinding;

/// <summary>
/// A* over the integer cells of a grid, in four directions, knowing nothing of the map: its host (<see cref="IAStar"/>)
/// says which cells are walkable, where they lie and how to show a search.
/// </summary>
/// <remarks>
/// <para>
/// A search expands the open node of lowest F = G + H (G the steps from the start, 10 each; H ten times the Manhattan
/// distance to the goal), ties going to the node in the lowest slot of the open set (<see cref="OpenSet"/>). The
/// neighbours of a node are looked at in the order (x+1, y+1), (x+1, y), (x+1, y−1), (x, y+1), (x, y−1), (x−1, y+1),
/// (x−1, y), (x−1, y−1): each walkable one gets its node (made if new), and the diagonal ones are then passed over. The
/// goal is recognised when it becomes the node to expand, so a goal equal to the start expands everything reachable
/// and finds nothing.
/// </para>
/// <para>
/// Nodes are kept for the finder's life and shared by its searches (<see cref="allNodes"/>); the start keeps whatever
/// values its node had, which shifts every G and F of that search alike and changes no choice.
/// </para>
/// </remarks>
public sealed class AStar
{
#pragma warning disable IDE1006 // the documented names
    public const int LinearScore = 10;
    public const int DiagonalScore = 14;
    public const bool useDiagonal = false;
#pragma warning restore IDE1006

    private static readonly (int X, int Y)[] Neighbours = [(1, 1), (1, 0), (1, -1), (0, 1), (0, -1), (-1, 1), (-1, 0), (-1, -1)];

    private readonly OpenSet _open = new();
    private IAStar? _mInvoker;
    private int _search;

#pragma warning disable IDE1006 // the documented names
    /// <summary>The node being expanded; null before the first search and after <see cref="Reset"/>.</summary>
    public Node? currNode { get; private set; }

    /// <summary>The cells of the last path found, the first step on top; empty for none.</summary>
    public Stack<Cell> paths { get; private set; } = new();

    public Cell startPos { get; private set; }

    public Cell goalPos { get; private set; }

    /// <summary>The node of every cell a search of this finder has touched.</summary>
    public NodeMap allNodes { get; } = new();
#pragma warning restore IDE1006

    /// <summary>How many nodes the last search expanded (its closed set).</summary>
    public int ExpandedCount { get; private set; }

    /// <summary>How many nodes the open set holds now.</summary>
    public int OpenCount => _open.Count;

    /// <summary>Sets the host; a null host is refused with an error and leaves the host as it was.</summary>
    public void Startup(IAStar? astar)
    {
        if (astar is null)
        {
            Log.Error("A* Startup Failed!!! astar was null~");
            return;
        }

        _mInvoker = astar;
    }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="goal"/>. Popping the stack gives the path in walking
    /// order, the first step first and the goal last; the start is not in it. Empty when there is no path, and when no
    /// host has been set (which is logged).
    /// </summary>
    public Stack<Cell> Algorithm(Cell start, Cell goal)
    {
        startPos = start;
        goalPos = goal;
        _search++;
        _open.Clear();
        ExpandedCount = 0;
        paths = new Stack<Cell>();
        var host = _mInvoker;
        if (host is null)
        {
            Log.Error($"A* cannot search from {start} to {goal}: it has no host (Startup was not given one).");
            return paths;
        }

        var current = allNodes.GetOrAdd(start);
        currNode = current;
        Open(current);
        while (_open.Count > 0 && paths.Count == 0)
        {
            Expand(current, host);
            Close(current);
            if (_open.Count > 0)
            {
                current = _open.Best;
                currNode = current;
            }

            if (current.Position == goal)
            {
                for (var node = current; node is not null && node.Position != start; node = node.Parent)
                {
                    paths.Push(node.Position);
                }
            }
        }

        host.DrawDebuggerNode(allNodes, [.. paths]);
        return paths;
    }

    /// <summary>Forgets the current node, the path and both sets; the nodes stay.</summary>
    public void Reset()
    {
        currNode = null;
        paths = new Stack<Cell>();
        _search++;
        _open.Clear();
    }

    private void Expand(Node current, IAStar host)
    {
        var at = current.Position;
        foreach (var (dx, dy) in Neighbours)
        {
            var cell = new Cell(at.X + dx, at.Y + dy, at.Z);
            if (cell == startPos || !host.IsWalkable(cell))
            {
                continue;
            }

            var neighbour = allNodes.GetOrAdd(cell);
            var cost = dx != 0 && dy != 0 ? DiagonalScore : LinearScore;
            if (cost == DiagonalScore && !useDiagonal)
            {
                continue;
            }

            var known = neighbour.Search == _search;
            if (known && !neighbour.IsClosed)
            {
                if (current.G + cost < neighbour.G)
                {
                    SetValues(neighbour, current, cost);
                    _open.Lowered(neighbour);
                }
            }
            else if (!known)
            {
                SetValues(neighbour, current, cost);
                Open(neighbour);
            }
        }
    }

    private void SetValues(Node node, Node from, int cost)
    {
        node.Parent = from;
        node.G = from.G + cost;
        node.H = LinearScore * (Math.Abs(node.Position.X - goalPos.X) + Math.Abs(node.Position.Y - goalPos.Y));
        node.F = node.G + node.H;
    }

    private void Open(Node node)
    {
        node.Search = _search;
        node.IsClosed = false;
        _open.Add(node);
    }

    private void Close(Node node)
    {
        _open.Remove(node);
        node.IsClosed = true;
        ExpandedCount++;
    }
}
