using Morrowfenwick.Engine.Tiles;

namespace VarnClient.PathFinding;

/// <summary>The search's record of one cell it has touched: the cost from the start, the estimate to the goal, and where it was reached from.</summary>
public sealed class Node
{
    internal Node(Cell position)
    {
        Position = position;
    }

    /// <summary>The cost from the start.</summary>
    public int G { get; internal set; }

    /// <summary>The estimate to the goal.</summary>
    public int H { get; internal set; }

    /// <summary><see cref="G"/> + <see cref="H"/>.</summary>
    public int F { get; internal set; }

    public Cell Position { get; }

    /// <summary>The node this one was reached from, or null.</summary>
    public Node? Parent { get; internal set; }

    /// <summary>The search that last put this node in the open or the closed set.</summary>
    internal int Search { get; set; }

    internal bool IsClosed { get; set; }

    /// <summary>The node's numbered slot in the open set, which breaks ties of <see cref="F"/>.</summary>
    internal int Slot { get; set; }

    /// <summary>Where the node sits in the open set's heap.</summary>
    internal int HeapIndex { get; set; }

    public override string ToString() => $"{Position} G:{G} H:{H} F:{F}";
}
