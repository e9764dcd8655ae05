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
    private int _startId;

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

        var map = allNodes;
        var current = map.IdOf(start, create: true);
        currNode = map.NodeOf(current, start);
        _startId = current;
        Open(map, current);
        while (_open.Count > 0 && paths.Count == 0)
        {
            Expand(map, current, host);
            Close(map, current);
            if (_open.Count > 0)
            {
                current = _open.Best(map.OpenKey);
            }

            if (map.CellOf(current) == goal)
            {
                paths = PathTo(map, current);
            }
        }

        currNode = map.Nodes[current];
        host.DrawDebuggerNode(map, paths);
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

    /// <summary>The cells from a node back to the start (not included), pushed so that the first step is on top.</summary>
    private Stack<Cell> PathTo(NodeMap map, int goal)
    {
        var steps = 0;
        for (var id = goal; id >= 0 && id != _startId; id = map.Parent[id])
        {
            steps++;
        }

        var path = new Stack<Cell>(steps);
        for (var id = goal; id >= 0 && id != _startId; id = map.Parent[id])
        {
            path.Push(map.CellOf(id));
        }

        return path;
    }

    private void Expand(NodeMap map, int current, IAStar host)
    {
        var from = map.G[current];
        var at = map.CellOf(current);

        // Neighbours in the current cell's block have ids beside its own; only those across an edge are looked up.
        var local = current & (NodeMap.BlockSize - 1);
        var blockStart = current - local;
        var (x, y) = (local & NodeMap.Mask, local >> NodeMap.Shift);
        foreach (var (dx, dy) in Neighbours)
        {
            var cell = new Cell(at.X + dx, at.Y + dy, at.Z);
            var (nx, ny) = (x + dx, y + dy);
            var id = (uint)nx < NodeMap.Side && (uint)ny < NodeMap.Side
                ? blockStart + (ny << NodeMap.Shift) + nx
                : map.IdOf(cell, create: true);
            if (id == _startId || !host.IsWalkable(cell))
            {
                continue;
            }

            if (!map.Made[id])
            {
                map.NodeOf(id, cell);
            }

            var cost = dx != 0 && dy != 0 ? DiagonalScore : LinearScore;
            if (cost == DiagonalScore && !useDiagonal)
            {
                continue;
            }

            var g = from + cost;
            if (map.Search[id] != _search)
            {
                SetValues(map, id, cell, current, g);
                Open(map, id);
            }
            else if (!map.Closed[id] && g < map.G[id])
            {
                SetValues(map, id, cell, current, g);
                map.OpenKey[id] = _open.Lowered(id, map.F[id], map.Slot[id]);
            }
        }
    }

    private void SetValues(NodeMap map, int id, Cell cell, int from, int g)
    {
        var h = LinearScore * (Math.Abs(cell.X - goalPos.X) + Math.Abs(cell.Y - goalPos.Y));
        map.Parent[id] = from;
        map.G[id] = g;
        map.H[id] = h;
        map.F[id] = g + h;
    }

    private void Open(NodeMap map, int id)
    {
        map.Search[id] = _search;
        map.Closed[id] = false;
        map.OpenKey[id] = _open.Add(id, map.F[id], out var slot);
        map.Slot[id] = slot;
    }

    private void Close(NodeMap map, int id)
    {
        _open.Remove(map.Slot[id]);
        map.Closed[id] = true;
        map.OpenKey[id] = long.MinValue;
        ExpandedCount++;
    }
}
