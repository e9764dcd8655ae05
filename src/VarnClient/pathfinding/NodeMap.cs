using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Morrowfenwick.Engine.Tiles;

namespace VarnClient.PathFinding;

/// <summary>
/// The nodes of every cell a path finder's searches have touched, by cell, kept for the finder's life, with the values
/// the searches give them.
/// </summary>
/// <remarks>
/// Cells are kept in square blocks of 32 × 32 and each cell of a block has its place (its id) in flat arrays of values,
/// so a search reads a cell's neighbours from memory close by, and finds those in the same block without a look-up. A
/// node is made for a cell when a search first takes the cell; the arrays only make room for it.
/// </remarks>
public sealed class NodeMap : IReadOnlyDictionary<Cell, Node>
{
    internal const int Shift = 5;
    internal const int Side = 1 << Shift;
    internal const int Mask = Side - 1;
    internal const int BlockSize = Side * Side;

    private readonly Dictionary<(int X, int Y, int Z), int> _blocks = [];
    private readonly List<(int X, int Y, int Z)> _blockKeys = [];
    private readonly List<Node> _order = [];
    private (int X, int Y, int Z) _lastKey;
    private int _lastBlock = -1;

    // The search's hot state, read and written in place by the finder: plain arrays, so it stays close in memory.
    internal int[] G = [];
    internal int[] H = [];
    internal int[] F = [];

    /// <summary>The id of the node a cell was reached from; −1 for none.</summary>
    internal int[] Parent = [];

    /// <summary>The search that last opened the cell; with it <see cref="Closed"/>, <see cref="Slot"/> and <see cref="OpenKey"/> hold.</summary>
    internal int[] Search = [];

    internal bool[] Closed = [];

    /// <summary>The cell's slot in the open set.</summary>
    internal int[] Slot = [];

    /// <summary>The open set's key of the cell while it is open; <see cref="long.MinValue"/> otherwise.</summary>
    internal long[] OpenKey = [];

    internal Node?[] Nodes = [];

    /// <summary>Whether the cell has its node: read where the node itself is not needed, as it lies closer together.</summary>
    internal bool[] Made = [];

    public int Count => _order.Count;

    /// <summary>The cells, in the order their nodes were made.</summary>
    public IEnumerable<Cell> Keys => _order.Select(static n => n.Position);

    public IEnumerable<Node> Values => _order;

    public Node this[Cell key] => TryGetValue(key, out var node) ? node : throw new KeyNotFoundException($"No node for the cell {key}.");

    public bool ContainsKey(Cell key) => TryGetValue(key, out _);

    public bool TryGetValue(Cell key, [MaybeNullWhen(false)] out Node value)
    {
        var id = IdOf(key, create: false);
        value = id >= 0 && Made[id] ? Nodes[id] : null;
        return value is not null;
    }

    /// <summary>In the order the nodes were made.</summary>
    public IEnumerator<KeyValuePair<Cell, Node>> GetEnumerator()
    {
        foreach (var node in _order)
        {
            yield return new KeyValuePair<Cell, Node>(node.Position, node);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The node of a cell, made with zero values and no parent when the cell has none yet.</summary>
    internal Node NodeOf(int id, Cell cell)
    {
        if (Made[id])
        {
            return Nodes[id]!;
        }

        var node = new Node(this, id, cell);
        Nodes[id] = node;
        Made[id] = true;
        _order.Add(node);
        return node;
    }

    /// <summary>The id of a cell, making room for its block when asked to; −1 for a cell of no block otherwise.</summary>
    internal int IdOf(Cell cell, bool create)
    {
        // Shifting floors negative coordinates too, so every cell has exactly one block.
        var key = (cell.X >> Shift, cell.Y >> Shift, cell.Z);
        if (_lastBlock < 0 || key != _lastKey)
        {
            if (!_blocks.TryGetValue(key, out var block))
            {
                if (!create)
                {
                    return -1;
                }

                block = _blockKeys.Count;
                _blocks.Add(key, block);
                _blockKeys.Add(key);
                Grow((block + 1) * BlockSize);
            }

            (_lastKey, _lastBlock) = (key, block);
        }

        return (_lastBlock * BlockSize) + ((cell.Y & Mask) << Shift) + (cell.X & Mask);
    }

    internal Cell CellOf(int id)
    {
        var (x, y, z) = _blockKeys[id / BlockSize];
        var local = id & (BlockSize - 1);
        return new Cell((x << Shift) | (local & Mask), (y << Shift) | (local >> Shift), z);
    }

    private void Grow(int size)
    {
        if (G.Length >= size)
        {
            return;
        }

        var old = G.Length;
        var capacity = Math.Max(size, old * 2);
        Array.Resize(ref G, capacity);
        Array.Resize(ref H, capacity);
        Array.Resize(ref F, capacity);
        Array.Resize(ref Parent, capacity);
        Array.Resize(ref Search, capacity);
        Array.Resize(ref Closed, capacity);
        Array.Resize(ref Slot, capacity);
        Array.Resize(ref OpenKey, capacity);
        Array.Resize(ref Nodes, capacity);
        Array.Resize(ref Made, capacity);
        Array.Fill(Parent, -1, old, capacity - old);
    }
}
