/*
 * Checks tile maps on a headless host: storing tiles in cells, converting between cells and world
 * points, drawing through a camera, and being built from a JSON template. The constructor puts a
 * camera in the scene first, because the drawing tests read the draw list that one host step
 * leaves in the frame's World list. Expected pixel positions follow from the 640 by 360 window and
 * the camera size, so a change to either changes those numbers. xUnit makes a new instance for
 * each test, so tests share no scene.
 */
using System.Numerics;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Tiles;

namespace Morrowfenwick.Engine.Tests.Tiles;

public sealed class TileMapTests : IDisposable
{
    /// <summary>
    /// The two tiles differ in colour so that the drawing tests can tell from a tint which tile was
    /// drawn.
    /// </summary>
    private static readonly Tile Grass = new("Grass") { Color = Color.Green };
    private static readonly Tile Wall = new("Wall") { Color = Color.Red };

    private readonly EngineHost _host = new(new EngineHostOptions
    {
        Platform = new HeadlessPlatform(),
        Window = new WindowOptions("tiles", 640, 360),
    });

    public TileMapTests()
    {
        // 360 pixels for 9 units: 40 pixels a unit, the camera at the origin.
        _host.Scene.Create("Camera").AddComponent<Camera>().Size = 4.5f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CellsHoldTilesUntilEmptied()
    {
        var map = Map();
        map.SetTile(new Cell(2, -3), Wall);
        map.SetTile(new Cell(0, 0), Grass);
        // Setting null empties the cell, so it must vanish from HasTile and from Cells alike.
        map.SetTile(new Cell(0, 0), null);

        Assert.Same(Wall, map.GetTile(new Cell(2, -3)));
        Assert.False(map.HasTile(new Cell(0, 0)));
        // The third coordinate is part of a cell's identity: the same column and row at 1 is
        // another, empty cell.
        Assert.False(map.HasTile(new Cell(2, -3, 1)));
        Assert.Equal([new Cell(2, -3)], map.Cells);
        map.ClearAllTiles();
        Assert.Equal(0, map.TileCount);
    }

    [Theory]
    [InlineData(0, 0, 0.5f, 0.5f)]
    [InlineData(-1, 2, -0.5f, 2.5f)]
    [InlineData(3, -4, 3.5f, -3.5f)]
    public void ACellLiesAtItsAnchorOnTheMapsPlacement(int x, int y, float worldX, float worldY)
    {
        // Cells 2 units wide at scale 0.5 end up 1 unit wide in the world. Cell (3, -4) has its
        // middle at ((3 + 0.5) * 2 * 0.5, (-4 + 0.5) * 1) = (3.5, -3.5), to which the map's
        // position (10, 20) is added.
        var map = Map();
        map.CellSize = new Vector2(2f, 1f);
        map.Owner.LocalPosition = new Vector3(10f, 20f, 0f);
        map.Owner.LocalScale = new Vector3(0.5f, 1f, 1f);

        var world = map.CellToWorld(new Cell(x, y));

        Assert.Equal(new Vector3(10f + worldX, 20f + worldY, 0f), world);
        Assert.Equal(new Cell(x, y), map.WorldToCell(world));
    }

    [Fact]
    public void TheAnchorPicksThePointOfTheCell()
    {
        var map = Map();
        map.TileAnchor = Vector2.Zero;

        Assert.Equal(new Vector3(3f, -2f, 0f), map.CellToWorld(new Cell(3, -2)));
        // World points round down, not towards zero: -0.01 belongs to cell -1, where truncation
        // would give 0.
        Assert.Equal(new Cell(-1, -1), map.WorldToCell(new Vector3(-0.01f, -0.99f, 0f)));
    }

    [Fact]
    public void TheCameraDrawsEachTileItSeesAsAQuadOverItsCell()
    {
        var map = Map();
        map.Color = new Color(1f, 1f, 1f, 0.5f);
        map.SetTile(new Cell(0, 0), Grass);
        map.SetTile(new Cell(-1, -1), Wall);
        // The view is 16 units wide, from -8 to 8, so column 100 is out of sight and must add no
        // quad.
        map.SetTile(new Cell(100, 0), Wall);

        _host.Step(1f / 60f);

        // The middle of cell (0, 0) is world (0.5, 0.5), which is 20 pixels right of and above the
        // screen's centre (320, 180): (340, 160), as pixel y grows downwards. The tint is the
        // tile's colour times the map's, hence the alpha of 0.5.
        Assert.Equal(
        [
            (new Vector2(340f, 160f), new Vector2(40f, 40f), new Color(0f, 1f, 0f, 0.5f)),
            (new Vector2(300f, 200f), new Vector2(40f, 40f), new Color(1f, 0f, 0f, 0.5f)),
        ],
            _host.Frame.World.Select(c => (c.Position, c.Size, c.Tint)));
        Assert.All(_host.Frame.World, c => Assert.Equal(new Vector2(0.5f, 0.5f), c.Origin));
    }

    [Fact]
    public void TileMapsAndSpritesDrawTogetherBySortingOrder()
    {
        var back = Map("Back");
        back.SortingOrder = -1;
        back.SetTile(new Cell(0, 0), Grass);
        // The sprite keeps its default sorting order, which has to fall between -1 and 1 for it to
        // draw second.
        var sprite = _host.Scene.Create("Hero").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Whole(Texture.Solid("hero", Color.White));
        var front = Map("Front");
        front.SortingOrder = 1;
        front.SetTile(new Cell(0, 0), Wall);

        _host.Step(1f / 60f);

        Assert.Equal([Color.Green, Color.White, Color.Red], _host.Frame.World.Select(c => c.Tint));
    }

    [Fact]
    public void ATemplateGivesTheMapItsShape()
    {
        var node = _host.Templates.ReadObject(
            """{ "name": "Ground", "components": [ { "type": "TileMap", "cellSize": [0.5, 0.25], "sortingOrder": 4 } ] }""",
            "ground.json").Instantiate(_host.Scene);

        var map = node.GetComponent<TileMap>()!;
        Assert.Equal((new Vector2(0.5f, 0.25f), 4), (map.CellSize, map.SortingOrder));
        // A cell width of zero is refused by the setter, as a cell without extent could not be
        // mapped back from a world point.
        Assert.Throws<ArgumentOutOfRangeException>(() => map.CellSize = new Vector2(0f, 1f));
    }

    private TileMap Map(string name = "Map") => _host.Scene.Create(name).AddComponent<TileMap>();
}
