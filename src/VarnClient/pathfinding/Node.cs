using Morrowfenwick.Engine.Tiles;

namespace VarnClient.PathFinding;

/// <summary>
/// The search's record of one cell it has touched: the cost from the start, the estimate to the goal, and where it
/// was reached from. It shows the values its finder's node map keeps for the cell, as they stand now.
/// </summary>
public sealed class Node
{
    private readonly NodeMap _map;

    internal Node(NodeMap map, int id, Cell position)
    {
        _map = map;
        Id = id;
        Position = position;
    }

    /// <summary>The cost from the start.</summary>
    public int G => _map.G[Id];

    /// <summary>The estimate to the goal.</summary>
    public int H => _map.H[Id];

    /// <summary><see cref="G"/> + <see cref="H"/>.</summary>
    public int F => _map.F[Id];

    public Cell Position { get; }

    /// <summary>The node this one was reached from, or null.</summary>
    public Node? Parent => _map.Parent[Id] is var parent and >= 0 ? _map.Nodes[parent] : null;

    /// <summary>Where the cell's values lie in the node map.</summary>
    internal int Id { get; }

    public override string ToString() => $"{Position} G:{G} H:{H} F:{F}";
}
