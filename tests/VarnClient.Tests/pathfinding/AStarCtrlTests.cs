/*
 * Tests the controller that runs the A* search over a ground map and an NPC map, and the debugger
 * that draws a search as tiles. The constructor builds a scene whose small ground map has one
 * hole, Ctrl() makes an initialized controller over both maps, and the tests change tiles to shape
 * their case. A search logs an error-level line beginning with from:, so the tests that search
 * open an ExpectedLog first. The debugger exists only where the scene has a debug canvas, which
 * the drawing tests create before the controller.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tiles;
using Morrowfenwick.Engine.Ui;
using VarnClient.PathFinding;

namespace VarnClient.Tests.PathFinding;

public sealed class AStarCtrlTests : IDisposable
{
    private static readonly Tile Ground = new("Ground");
    private static readonly Tile Npc = new("Npc");

    private readonly ClientScene _scene;
    private readonly TileMap _ground;
    private readonly TileMap _npcs;

    public AStarCtrlTests()
    {
        var tile = File.ReadAllBytes(Path.Combine(ScriptHost.ContentFolder, "builtin", "Prefabs", "AStarDebugItem.template.json"));
        _scene = new ClientScene(new MemoryResourceSource().Add(AStarDebugger.TilePath + ".template.json", tile));
        _ground = _scene.Host.Scene.Create("Ground").AddComponent<TileMap>();
        _npcs = _scene.Host.Scene.Create("Npcs").AddComponent<TileMap>();

        // A 5 × 3 field: ground everywhere but a hole at (2, 1).
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                _ground.SetTile(new Cell(x, y), x == 2 && y == 1 ? null : Ground);
            }
        }
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void ACellIsWalkableOnGroundWhereNoNpcStands(bool ground, bool npc, bool walkable)
    {
        var ctrl = Ctrl();
        // (9, 9) lies outside the prepared field, so both maps hold there just what the row sets.
        var cell = new Cell(9, 9);
        _ground.SetTile(cell, ground ? Ground : null);
        _npcs.SetTile(cell, npc ? Npc : null);

        Assert.Equal(walkable, ctrl.IsWalkable(cell));
        // (0, 0) has a ground tile, yet it must not count as walkable once the controller has no
        // ground map.
        ctrl.groundTilemap = null;
        Assert.False(ctrl.IsWalkable(new Cell(0, 0)));
    }

    [Fact]
    public void ARunIsLoggedWithItsCellsAndSearchesTheMaps()
    {
        var ctrl = Ctrl();
        using var logged = ExpectedLog.Error("from:(0, 1, 0) to:(4, 1, 0)");

        var path = ctrl.RunAlgorithm(new Cell(0, 1), new Cell(4, 1));

        // Four columns, plus one step out of the row and one back to get round the hole, make 6;
        // the start is not part of the path.
        Assert.Equal(6, path.Count);
        Assert.DoesNotContain(new Cell(2, 1), path);
        Assert.Equal((new Cell(0, 1), new Cell(4, 1)), (ctrl.startPos, ctrl.goalPos));
    }

    [Fact]
    public void TheGoalsBesideACellAreTheWalkableOnesLeftRightUpDown()
    {
        var ctrl = Ctrl();
        _npcs.SetTile(new Cell(2, 2), Npc);

        // The cell above (2, 1) is taken by the NPC. That (2, 1) is itself the hole does not
        // matter, as its neighbours are what is tested.
        Assert.Equal([new Cell(1, 1), new Cell(3, 1), new Cell(2, 0)], ctrl.AvailableGoalPos(new Cell(2, 1)));
        // Here the left neighbour is the hole, so the other three remain.
        Assert.Equal([new Cell(4, 1), new Cell(3, 2), new Cell(3, 0)], ctrl.AvailableGoalPos(new Cell(3, 1)));
    }

    [Fact]
    public void TheReachablePathIsTheShortestAndOfEqualOnesTheFirstGoals()
    {
        var ctrl = Ctrl();
        _npcs.SetTile(new Cell(4, 1), Npc);
        using var logged = ExpectedLog.Error("from:(0, 1, 0)");

        // (3, 1) costs three columns plus two steps round the hole, 5 in all; (4, 2) and (4, 0)
        // cost four columns plus one row, also 5. The order of the goals decides, and the left one
        // comes first.
        var path = ctrl.ReachablePath(new Cell(0, 1), ctrl.AvailableGoalPos(new Cell(4, 1)));

        // (3, 1) is five steps away, (4, 2) and (4, 0) six: the left goal wins.
        Assert.Equal(new Cell(3, 1), path!.ToArray()[^1]);
        var tie = ctrl.ReachablePath(new Cell(0, 1), [new Cell(4, 2), new Cell(4, 0)]);
        Assert.Equal(new Cell(4, 2), tie!.ToArray()[^1]);
        // One line is logged per search: three for the goals beside (4, 1), where (5, 1) has no
        // ground, and two for the tie.
        Assert.Equal(5, logged.Count);
    }

    [Fact]
    public void NoReachableGoalGivesNoPath()
    {
        var ctrl = Ctrl();
        using var logged = ExpectedLog.Error("from:");

        // The hole and (7, 7) cannot be reached, and (0, 0) is the start itself, whose empty path
        // does not count as reaching a goal.
        Assert.Null(ctrl.ReachablePath(new Cell(0, 0), [new Cell(2, 1), new Cell(0, 0), new Cell(7, 7)]));
        Assert.Null(ctrl.ReachablePath(new Cell(0, 0), []));
    }

    [Fact]
    public void CellsLieWhereTheNpcMapPutsThem()
    {
        var ctrl = Ctrl();
        // Only the NPC map is moved, so the offset shows which map is asked: the centre of (1, 2)
        // is (1.5, 2.5), plus 10 in x.
        _npcs.Owner.LocalPosition = new Vector3(10f, 0f, 0f);

        Assert.Equal(new Vector3(11.5f, 2.5f, 0f), ctrl.GetCellPos(new Cell(1, 2)));
        ctrl.npcTilemap = null;
        Assert.Equal(Vector3.Zero, ctrl.GetCellPos(new Cell(1, 2)));
    }

    [Fact]
    public void WithoutTheDebugCanvasThereIsNoDebuggerAndSearchesStillRun()
    {
        var ctrl = Ctrl();
        using var logged = ExpectedLog.Error("from:");

        Assert.Null(ctrl.aStarDebugger);
        Assert.Null(ctrl.debugCanvas);
        Assert.Equal(4, ctrl.RunAlgorithm(new Cell(0, 0), new Cell(4, 0)).Count);
    }

    [Fact]
    public void TheDebuggerShowsEveryNodeOfTheSearchAsALabelledTileOverItsCell()
    {
        var canvas = DebugCanvas();
        // Size 5 is half the visible height, so 10 units fill the 720 pixels, which gives the 72
        // pixels a unit used below.
        _scene.Host.Scene.Create("Camera").AddComponent<Camera>().Size = 5f;
        var ctrl = Ctrl();
        using var logged = ExpectedLog.Error("from:(0, 0, 0) to:(2, 0, 0)");

        var path = ctrl.RunAlgorithm(new Cell(0, 0), new Cell(2, 0)).ToArray();
        _scene.Step();

        var debugger = ctrl.aStarDebugger!;
        Assert.Equal(("AStarDebugger", Layers.Ui), (debugger.Owner.Name, debugger.Owner.Layer));
        Assert.Same(canvas, debugger.Owner.Parent);
        Assert.Equal(Vector2.Zero, debugger.GetComponent<UiRect>()!.Size);
        var tiles = debugger.Owner.Children;
        Assert.Equal(ctrl.mAStar.allNodes.Count, tiles.Count);
        // A step costs 10, and H is 10 for each column and row still to go: (0, 1) is one step
        // from the start and 2 + 1 from the goal, so G 10, H 30, F 40. P is the tile's own cell.
        // The colours tell start, goal, path and other nodes apart.
        AssertTile(Tile("(0, 0, 0)"), new Color(1f, 0.92f, 0.016f), "start", "G:0", "H:0", "F:0", "P:0,0");
        AssertTile(Tile("(2, 0, 0)"), new Color(1f, 0f, 0f), "goal", "G:20", "H:0", "F:20", "P:2,0");
        AssertTile(Tile("(1, 0, 0)"), new Color(0f, 1f, 0f), string.Empty, "G:10", "H:10", "F:20", "P:1,0");
        AssertTile(Tile("(0, 1, 0)"), new Color(0f, 0f, 1f), string.Empty, "G:10", "H:30", "F:40", "P:0,1");
        Assert.Equal(2, path.Length);

        // 72 pixels a unit on the 720-pixel screen; cell (1, 0) has its centre at (1.5, 0.5) of the world.
        var rect = Tile("(1, 0, 0)").GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(108f, 36f), rect.Position);
        Assert.Equal(new Vector2(72f, 72f), rect.Size);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), Tile("(1, 0, 0)").Position);

        // Reset lets go of the maps and the tiles, while the finder keeps its nodes.
        ctrl.Reset();
        _scene.Step();
        Assert.Empty(debugger.Owner.Children);
        Assert.Null(ctrl.groundTilemap);
        Assert.Null(ctrl.npcTilemap);
        Assert.NotEmpty(ctrl.mAStar.allNodes);

        SceneObject Tile(string name) => debugger.Owner.FindChild(name)!;
    }

    [Fact]
    public void WithoutTheTileTemplateTheDebuggerDrawsNothing()
    {
        using var bare = new ClientScene();
        var canvas = bare.Host.Scene.Create("MainGame");
        bare.Host.Scene.Create("DebugCanvas", canvas).AddComponent<Canvas>();
        var ground = bare.Host.Scene.Create("Ground").AddComponent<TileMap>();
        ground.SetTile(new Cell(0, 0), Ground);
        ground.SetTile(new Cell(1, 0), Ground);
        // npcTilemap stays null here, and the search still runs on the ground map alone.
        var ctrl = new AStarCtrl { groundTilemap = ground };
        ctrl.Initialize();
        using var logged = ExpectedLog.Error("from:");

        Assert.Single(ctrl.RunAlgorithm(new Cell(0, 0), new Cell(1, 0)));
        Assert.Null(ctrl.aStarDebugger!.debugTextPrefab);
        Assert.Empty(ctrl.aStarDebugger.Owner.Children);
    }

    private static void AssertTile(SceneObject tile, Color color, string title, string g, string h, string f, string p)
    {
        Assert.Equal(color, tile.GetComponent<UiImage>()!.Color);
        Assert.Equal(
            [title, g, h, f, p],
            new[] { "T", "G", "H", "F", "P" }.Select(child => tile.FindChild(child)!.GetComponent<UiText>()!.Text));
    }

    private SceneObject DebugCanvas()
    {
        var mainGame = _scene.Host.Scene.Create("MainGame");
        var canvas = _scene.Host.Scene.Create("DebugCanvas", mainGame);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private AStarCtrl Ctrl()
    {
        var ctrl = new AStarCtrl { groundTilemap = _ground, npcTilemap = _npcs };
        ctrl.Initialize();
        return ctrl;
    }
}
