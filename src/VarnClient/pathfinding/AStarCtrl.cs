using System.Numerics;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tiles;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.PathFinding;

/// <summary>
/// The path finder's host for a map of two tile maps, one of the NPCs and one of the ground; it also finds the
/// shortest path to one of several cells beside a target.
/// </summary>
/// <remarks>
/// <para>
/// A cell is walkable when the ground map has a tile there and the NPC map has none: no ground is a hole or the
/// edge of the map, and an NPC stands in the way. The maps are the caller's to give (<see cref="npcTilemap"/>,
/// <see cref="groundTilemap"/>); without a ground map nothing is walkable.
/// </para>
/// <para>
/// <see cref="AvailableGoalPos"/> gives the cells of (x − 1, y), (x + 1, y), (x, y + 1), (x, y − 1) that are walkable,
/// in that order. <see cref="ReachablePath"/> keeps a found path only if every cell of it is still walkable (the search
/// walked only walkable cells, so this drops only a path whose map changed under it) and returns the shortest; paths of
/// equal length keep the order of their goals.
/// </para>
/// </remarks>
public sealed class AStarCtrl : BaseBehaviour, IAStar
{
    public const string DebugCanvasPath = "MainGame/DebugCanvas";

#pragma warning disable IDE1006 // the documented names
    public Cell startPos { get; private set; }

    public Cell goalPos { get; private set; }

    /// <summary>The NPC layer of the map: a cell with a tile is taken.</summary>
    public TileMap? npcTilemap { get; set; }

    /// <summary>The ground layer of the map: a cell without a tile cannot be walked.</summary>
    public TileMap? groundTilemap { get; set; }

    public AStar mAStar { get; } = new();

    public AStarDebugger? aStarDebugger { get; private set; }

    public SceneObject? debugCanvas { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Makes the debugger when the scene has the debug canvas, then sets this controller as the search's host.</summary>
    /// <remarks>Not the registry's start-up of the same name, which belongs to the entry component.</remarks>
    public new void Initialize()
    {
        CreateDebugger();
        mAStar.Startup(this);
    }

    public Stack<Cell> RunAlgorithm(Cell start, Cell goal)
    {
        startPos = start;
        goalPos = goal;
        Log.Error("from:" + start + " to:" + goal);
        return mAStar.Algorithm(start, goal);
    }

    public bool IsWalkable(Cell pos) =>
        Live(groundTilemap) is { } ground && ground.HasTile(pos) && Live(npcTilemap)?.HasTile(pos) != true;

    /// <summary>The world position of the cell in the NPC map; (0, 0, 0) without one.</summary>
    public Vector3 GetCellPos(Cell pos) => Live(npcTilemap)?.CellToWorld(pos) ?? Vector3.Zero;

    public void DrawDebuggerNode(IReadOnlyDictionary<Cell, Node> allNode, IReadOnlyCollection<Cell> path) =>
        aStarDebugger?.CreateTiles(allNode, path, startPos, goalPos);

    /// <summary>The walkable cells beside <paramref name="pos"/>: left, right, up, down.</summary>
    public List<Cell> AvailableGoalPos(Cell pos)
    {
        Cell[] candidates =
        [
            pos with { X = pos.X - 1 },
            pos with { X = pos.X + 1 },
            pos with { Y = pos.Y + 1 },
            pos with { Y = pos.Y - 1 },
        ];
        return [.. candidates.Where(IsWalkable)];
    }

    /// <summary>The shortest of the paths from <paramref name="currPos"/> to the cells of <paramref name="avaliPos"/>; null when none is found.</summary>
    public Stack<Cell>? ReachablePath(Cell currPos, IReadOnlyList<Cell> avaliPos)
    {
        ArgumentNullException.ThrowIfNull(avaliPos);
        var kept = new List<Stack<Cell>>();
        foreach (var goal in avaliPos)
        {
            var path = RunAlgorithm(currPos, goal);
            if (path.Count > 0 && path.All(IsWalkable))
            {
                kept.Add(path);
            }
        }

        // A stable order, so paths of equal length keep the order of their goals.
        return kept.Count == 0 ? null : kept.OrderBy(static p => p.Count).First();
    }

    /// <summary>Forgets the search's state, removes the debug tiles and lets go of both maps.</summary>
    public void Reset()
    {
        mAStar.Reset();
        aStarDebugger?.Reset();
        npcTilemap = null;
        groundTilemap = null;
    }

    private static TileMap? Live(TileMap? map) => map is { IsDestroyed: false } ? map : null;

    private void CreateDebugger()
    {
        var scene = EngineHost.Current?.Scene;
        debugCanvas = scene?.Find(DebugCanvasPath);
        if (scene is null || debugCanvas is null)
        {
            return;
        }

        var node = scene.Create("AStarDebugger", debugCanvas);
        node.Layer = Layers.Ui;
        node.LocalScale = Vector3.One;
        node.LocalPosition = Vector3.Zero;
        node.AddComponent<UiRect>().Size = Vector2.Zero;
        aStarDebugger = node.AddComponent<AStarDebugger>();
        aStarDebugger.Initialize(this);
    }
}
