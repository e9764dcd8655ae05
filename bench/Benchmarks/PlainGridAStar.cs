using Morrowfenwick.Engine.Tiles;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// A* as one writes it for a grid: flat arrays by cell index, a binary heap of cell indices, the neighbours in the
/// path finder's order (the eight around a cell, each asked whether it can be walked, the diagonal ones then passed
/// over, or not asked about at all), and the same tie-break of equal F by the slot a cell took in the open set (the slot
/// vacated last, else a new one); it gives the path's cells. The anchor of the path finder.
/// </summary>
public sealed class PlainGridAStar
{
    private readonly BenchGrid _grid;
    private readonly bool _asksDiagonals;
    private readonly int[] _g;
    private readonly int[] _f;
    private readonly int[] _parent;
    private readonly int[] _slot;
    private readonly int[] _heapIndex;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    private readonly int[] _vacant;
    private int _count;
    private int _vacantCount;
    private int _slots;
    private int _search;

    /// <param name="grid">The grid to search.</param>
    /// <param name="asksDiagonals">Whether the diagonal neighbours are asked about before they are passed over, as the path finder does.</param>
    public PlainGridAStar(BenchGrid grid, bool asksDiagonals = true)
    {
        _grid = grid;
        _asksDiagonals = asksDiagonals;
        var cells = grid.Walkable.Length;
        _g = new int[cells];
        _f = new int[cells];
        _parent = new int[cells];
        _slot = new int[cells];
        _heapIndex = new int[cells];
        _stamp = new int[cells];
        _closed = new bool[cells];
        _heap = new int[cells];
        _vacant = new int[cells];
    }

    /// <summary>The cells of the path found in walking order, the start left out; empty for none.</summary>
    public Cell[] Find(int startX, int startY, int goalX, int goalY)
    {
        var side = _grid.Side;
        var walkable = _grid.Walkable;
        var start = (startY * side) + startX;
        var goal = (goalY * side) + goalX;
        _search++;
        (_count, _vacantCount, _slots) = (0, 0, 0);
        _g[start] = 0;
        _f[start] = 0;
        Open(start);
        var current = start;
        while (_count > 0)
        {
            var x = current % side;
            var y = current / side;

            // The eight neighbours in the path finder's order; each is asked whether it can be walked, and the
            // diagonal ones are then passed over, as the path finder does.
            for (var dx = 1; dx >= -1; dx--)
            {
                for (var dy = 1; dy >= -1; dy--)
                {
                    var (nx, ny) = (x + dx, y + dy);
                    if ((dx == 0 && dy == 0) || (!_asksDiagonals && dx != 0 && dy != 0) || (uint)nx >= (uint)side || (uint)ny >= (uint)side)
                    {
                        continue;
                    }

                    var next = (ny * side) + nx;
                    if (next == start || !walkable[next] || (dx != 0 && dy != 0))
                    {
                        continue;
                    }

                    Relax(current, next, side, goalX, goalY);
                }
            }

            Remove(current);
            _closed[current] = true;
            if (_count > 0)
            {
                current = _heap[0];
            }

            if (current == goal)
            {
                var steps = 0;
                for (var cell = current; cell != start; cell = _parent[cell])
                {
                    steps++;
                }

                var path = new Cell[steps];
                for (var cell = current; cell != start; cell = _parent[cell])
                {
                    path[--steps] = new Cell(cell % side, cell / side);
                }

                return path;
            }
        }

        return [];
    }

    private void Relax(int from, int to, int side, int goalX, int goalY)
    {
        var g = _g[from] + 10;
        if (_stamp[to] != _search)
        {
            Set(to, from, g, side, goalX, goalY);
            Open(to);
        }
        else if (!_closed[to] && g < _g[to])
        {
            Set(to, from, g, side, goalX, goalY);
            Up(_heapIndex[to]);
        }
    }

    private void Set(int cell, int from, int g, int side, int goalX, int goalY)
    {
        _parent[cell] = from;
        _g[cell] = g;
        _f[cell] = g + (10 * (Math.Abs((cell % side) - goalX) + Math.Abs((cell / side) - goalY)));
    }

    private void Open(int cell)
    {
        _stamp[cell] = _search;
        _closed[cell] = false;
        _slot[cell] = _vacantCount > 0 ? _vacant[--_vacantCount] : _slots++;
        _heap[_count] = cell;
        _heapIndex[cell] = _count;
        _count++;
        Up(_count - 1);
    }

    private void Remove(int cell)
    {
        var index = _heapIndex[cell];
        _count--;
        if (index < _count)
        {
            var last = _heap[_count];
            _heap[index] = last;
            _heapIndex[last] = index;
            if (!Up(index))
            {
                Down(index);
            }
        }

        if (_count == 0)
        {
            (_vacantCount, _slots) = (0, 0);
        }
        else
        {
            _vacant[_vacantCount++] = _slot[cell];
        }
    }

    private bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _slot[a] < _slot[b]);

    private bool Up(int index)
    {
        var cell = _heap[index];
        var start = index;
        while (index > 0)
        {
            var parent = (index - 1) >> 1;
            if (!Before(cell, _heap[parent]))
            {
                break;
            }

            _heap[index] = _heap[parent];
            _heapIndex[_heap[index]] = index;
            index = parent;
        }

        _heap[index] = cell;
        _heapIndex[cell] = index;
        return index != start;
    }

    private void Down(int index)
    {
        var cell = _heap[index];
        while (true)
        {
            var child = (index << 1) + 1;
            if (child >= _count)
            {
                break;
            }

            if (child + 1 < _count && Before(_heap[child + 1], _heap[child]))
            {
                child++;
            }

            if (!Before(_heap[child], cell))
            {
                break;
            }

            _heap[index] = _heap[child];
            _heapIndex[_heap[index]] = index;
            index = child;
        }

        _heap[index] = cell;
        _heapIndex[cell] = index;
    }
}
