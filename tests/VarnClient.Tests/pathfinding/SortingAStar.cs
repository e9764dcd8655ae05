/*
 * Finds paths by repeated sorting, as a reference whose paths and walkability questions the tests
 * compare with the path finder's. Find expands the current node, frees its slot, picks the next
 * node and, once that is the goal, follows the Parent links back to the start. The slots last for
 * one call, while _nodes outlives it, so a start reached in an earlier search keeps its old G.
 */
using Morrowfenwick.Engine.Tiles;
using VarnClient.PathFinding;

namespace VarnClient.Tests.PathFinding;

/// <summary>
/// The search written the plain way, to hold the path finder to: the open set as numbered slots in a list, and each
/// step the open nodes ordered by F, stably over the slots, the first taken. Its own node records, kept across searches.
/// </summary>
internal sealed class SortingAStar
{
    private readonly Dictionary<Cell, Record> _nodes = [];
    private readonly IAStar _host;

    public SortingAStar(IAStar host) => _host = host;

    public List<Cell> Find(Cell start, Cell goal)
    {
        var slots = new List<Record?>();
        var vacant = new Stack<int>();
        var closed = new HashSet<Record>();
        var current = NodeOf(start);
        Add(current);
        var path = new List<Cell>();
        while (slots.Any(s => s is not null) && path.Count == 0)
        {
            var at = current.Cell;
            foreach (var (dx, dy) in new[] { (1, 1), (1, 0), (1, -1), (0, 1), (0, -1), (-1, 1), (-1, 0), (-1, -1) })
            {
                var cell = new Cell(at.X + dx, at.Y + dy, at.Z);
                // The start is skipped before the host is asked, and diagonals are asked about
                // though they are never entered. Both shape the host's record of questions, which
                // the tests compare.
                if (cell == start || !_host.IsWalkable(cell))
                {
                    continue;
                }

                var next = NodeOf(cell);
                if (dx != 0 && dy != 0)
                {
                    continue;
                }

                if (slots.Contains(next))
                {
                    if (current.G + 10 < next.G)
                    {
                        Set(next, current, goal);
                    }
                }
                else if (!closed.Contains(next))
                {
                    Set(next, current, goal);
                    Add(next);
                }
            }

            // The slot is freed after the neighbours were added, so none of them can take it.
            // Later nodes reuse vacant slots, the last freed first.
            var slot = slots.IndexOf(current);
            slots[slot] = null;
            vacant.Push(slot);
            closed.Add(current);
            if (slots.All(s => s is null))
            {
                slots.Clear();
                vacant.Clear();
            }
            else
            {
                // OrderBy is stable, so among nodes of equal F the lowest slot wins.
                current = slots.Where(s => s is not null).OrderBy(s => s!.F).First()!;
            }

            if (current.Cell == goal)
            {
                for (var node = current; node.Cell != start; node = node.Parent!)
                {
                    path.Insert(0, node.Cell);
                }
            }
        }

        return path;

        void Add(Record node)
        {
            if (vacant.Count > 0)
            {
                slots[vacant.Pop()] = node;
            }
            else
            {
                slots.Add(node);
            }
        }
    }

    private static void Set(Record node, Record from, Cell goal)
    {
        node.Parent = from;
        // With the goal at (1, 1), the cell (1, 0) entered from a start with G 0 gets G 10 and F
        // 10 + 10 = 20.
        node.G = from.G + 10;
        node.F = node.G + (10 * (Math.Abs(node.Cell.X - goal.X) + Math.Abs(node.Cell.Y - goal.Y)));
    }

    private Record NodeOf(Cell cell)
    {
        if (!_nodes.TryGetValue(cell, out var node))
        {
            node = new Record(cell);
            _nodes.Add(cell, node);
        }

        return node;
    }

    private sealed class Record(Cell cell)
    {
        public Cell Cell { get; } = cell;

        public int G { get; set; }

        public int F { get; set; }

        public Record? Parent { get; set; }
    }
}
