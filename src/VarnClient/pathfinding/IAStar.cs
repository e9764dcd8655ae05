using System.Numerics;
using Morrowfenwick.Engine.Tiles;

namespace VarnClient.PathFinding;

/// <summary>What the search asks of the map it runs on.</summary>
public interface IAStar
{
    bool IsWalkable(Cell pos);

    /// <summary>Where the cell lies in the world.</summary>
    Vector3 GetCellPos(Cell pos);

    /// <summary>
    /// Shows the search's state after a search: every node it has touched, and the cells of the path found in walking
    /// order (none for no path). The path is the one the search returns, lent to be read.
    /// </summary>
    void DrawDebuggerNode(IReadOnlyDictionary<Cell, Node> allNode, IReadOnlyCollection<Cell> path);
}
