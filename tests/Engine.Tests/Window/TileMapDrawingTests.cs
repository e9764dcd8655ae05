/*
 * Builds a tile map in a headless engine host, then presents its world draw commands in the shared
 * real window and checks the screenshot's pixels. TileFrame makes the commands; the test hands
 * them to the fixture, which draws them on the window's thread.
 */
using System.Numerics;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Tiles;
using static Morrowfenwick.Engine.Tests.Window.ImageChecks;

namespace Morrowfenwick.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class TileMapDrawingTests
{
    private static readonly Color Blue = new(0f, 0f, 1f);

    private readonly WindowFixture _window;

    public TileMapDrawingTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task TheWindowShowsEachTileOverItsCell()
    {
        var commands = TileFrame();

        var image = await _window.CaptureAsync(frame => frame.World.AddRange(commands));

        // Cells are 40 pixels wide and cell (0, 0) has its lower left corner at the window's
        // centre (320, 180), so its middle is (340, 160).
        AssertColor(Color.Red, image[340, 160]);
        AssertColor(Color.Green, image[380, 160]);
        AssertColor(Blue, image[300, 200]);
        // Cell (0, -1) was left empty, so the background must show there.
        AssertColor(WindowFixture.Background, image[340, 200]);
        Assert.Equal((280, 140, 400, 220), InkBounds(image));
    }

    private static List<DrawCommand> TileFrame()
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            Platform = new HeadlessPlatform(),
            Window = new WindowOptions("tiles", WindowFixture.Width, WindowFixture.Height),
        });
        // 360 / 80 = 4.5 units from centre to edge, so 9 units fill 360 pixels: 40 pixels a unit.
        host.Scene.Create("Camera").AddComponent<Camera>().Size = WindowFixture.Height / 80f;
        var map = host.Scene.Create("Map").AddComponent<TileMap>();
        map.SetTile(new Cell(0, 0), new Tile("red") { Color = Color.Red });
        map.SetTile(new Cell(1, 0), new Tile("green") { Color = Color.Green });
        map.SetTile(new Cell(-1, -1), new Tile("blue") { Color = Blue });
        host.Step(1f / 60f);
        // Copied into a new list before the host is disposed on return.
        return [.. host.Frame.World];
    }
}
