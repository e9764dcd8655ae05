/*
 * Draws a nine-part image through the real UI and the real window and looks for wrong colours and
 * gaps. SlicedPanel builds a texture whose corners, edges and middle differ in colour, lets a UI
 * bench turn it into draw commands, and hands back a copy of them. The test then captures those
 * commands and samples the parts, so a part that lands in the wrong place shows as a wrong colour.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Tests.Ui;
using Morrowfenwick.Engine.Ui;
using static Morrowfenwick.Engine.Tests.Window.ImageChecks;

namespace Morrowfenwick.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class SlicedImageDrawingTests
{
    private static readonly Color Blue = new(0f, 0f, 1f);

    private readonly WindowFixture _window;

    public SlicedImageDrawingTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task ASlicedImageKeepsItsCornersStretchesItsEdgesAndMiddleAndLeavesNoSeam()
    {
        // The panel covers x 100 to 400 and y 100 to 220. A 2-pixel border at scale 4 should be 8
        // pixels wide on screen, so the samples 2 or 3 pixels from a side lie well within it.
        var commands = SlicedPanel(new Vector2(100f, 100f), new Vector2(300f, 120f), borderScale: 4f);

        var image = await _window.CaptureAsync(frame => frame.Ui.AddRange(commands));

        // Three columns by three rows.
        Assert.Equal(9, commands.Count);
        AssertColor(Color.Red, image[102, 102]);
        AssertColor(Color.Red, image[397, 217]);
        AssertColor(Color.Green, image[250, 102]);
        AssertColor(Color.Green, image[102, 160]);
        AssertColor(Blue, image[250, 160]);
        // This row crosses left edge, middle and right edge, and the column below does the same
        // from top to bottom. A one-pixel gap where parts meet would show the background.
        for (var x = 100; x < 400; x++)
        {
            Assert.True(IsInk(image[x, 160]), $"the background shows through at ({x}, 160)");
        }

        for (var y = 100; y < 220; y++)
        {
            Assert.True(IsInk(image[250, y]), $"the background shows through at (250, {y})");
        }

        // The pixels directly beside the panel: x 99 is before its first column and x 400 after
        // its last, 399.
        AssertColor(WindowFixture.Background, image[99, 160]);
        AssertColor(WindowFixture.Background, image[400, 160]);
    }

    /// <summary>
    /// The draw commands of a sliced image over a 6×6 texture with a 2-pixel border: red corners, green edges,
    /// a blue middle.
    /// </summary>
    private static List<DrawCommand> SlicedPanel(Vector2 at, Vector2 size, float borderScale)
    {
        var pixels = new byte[6 * 6 * 4];
        for (var y = 0; y < 6; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                // Columns and rows 0, 1, 4 and 5 belong to the border. Both true makes a corner,
                // one an edge, none the middle.
                var (edgeX, edgeY) = (x is < 2 or >= 4, y is < 2 or >= 4);
                var colour = edgeX && edgeY ? Color.Red : edgeX || edgeY ? Color.Green : Blue;
                var i = ((y * 6) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), 255);
            }
        }

        var sprite = new Sprite("skin", new Texture("skin", 6, 6, pixels), new PixelRect(0, 0, 6, 6), new Vector2(0.5f, 0.5f), border: SpriteBorder.All(2));
        using var bench = new UiBench();
        var image = bench.Element("Panel", bench.Canvas(), at.X, at.Y, size.X, size.Y).AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Mode = UiImageMode.Sliced;
        image.BorderScale = borderScale;
        // The commands come from this step, so the sprite, mode and scale must be set before it.
        bench.Step();
        // The spread copies the commands into a new list, which stays usable after the bench is
        // disposed on return.
        return [.. bench.Drawn.Ui];
    }
}
