using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Morrowfenwick.Engine.Tiles;

namespace VarnClient.PathFinding;

/// <summary>
/// The nodes of every cell a path finder's searches have touched, by cell, kept for the finder's life. Cells live in
/// square blocks of slots, so that finding the node of a cell next to the last one costs an array read.
/// </summary>
public sealed class NodeMap : IReadOnlyDictionary<Cell, Node>
{
    private const int Shift = 5;
    private const int Side = 1 << Shift;
    private const int Mask = Side - 1;

    private readonly Dictionary<(int X, int Y, int Z), Node?[]> _blocks = [];
    private readonly List<Node> _nodes = [];
    private (int X, int Y, int Z) _lastKey;
    private Node?[]? _lastBlock;

    public int Count => _nodes.Count;

    public IEnumerable<Cell> Keys => _nodes.Select(static n => n.Position);

    public IEnumerable<Node> Values => _nodes;

    public Node this[Cell key] => TryGetValue(key, out var node) ? node : throw new KeyNotFoundException($"No node for the cell {key}.");

    public bool ContainsKey(Cell key) => TryGetValue(key, out _);

    public bool TryGetValue(Cell key, [MaybeNullWhen(false)] out Node value)
    {
        value = Block(key, create: false) is { } block ? block[SlotOf(key)] : null;
        return value is not null;
    }

    /// <summary>In the order the nodes were made.</summary>
    public IEnumerator<KeyValuePair<Cell, Node>> GetEnumerator()
    {
        foreach (var node in _nodes)
        {
            yield return new KeyValuePair<Cell, Node>(node.Position, node);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The node of a cell, made with zero values when the cell has none yet.</summary>
    internal Node GetOrAdd(Cell cell)
    {
        ref var slot = ref Block(cell, create: true)![SlotOf(cell)];
        if (slot is null)
        {
            slot = new Node(cell);
            _nodes.Add(slot);
        }

        return slot;
    }

    private static int SlotOf(Cell cell) => ((cell.Y & Mask) << Shift) | (cell.X & Mask);

    private Node?[]? Block(Cell cell, bool create)
    {
        // Shifting floors negative coordinates too, so every cell has exactly one block.
        var key = (cell.X >> Shift, cell.Y >> Shift, cell.Z);
        if (_lastBlock is not null && key == _lastKey)
        {
            return _lastBlock;
        }

        if (!_blocks.TryGetValue(key, out var block))
        {
            if (!create)
            {
                return null;
            }

            block = new Node?[Side * Side];
            _blocks.Add(key, block);
        }

        (_lastKey, _lastBlock) = (key, block);
        return block;
    }
}
