/*
 * Checks how a bordered sprite drawn in sliced mode is cut into quads, by comparing the draw
 * commands a UI bench records with hand-worked rectangles. Each test builds one image on a canvas,
 * may change a setting, runs a frame with Step and then reads Drawn.Ui. The step must come after
 * the settings, since the commands are the frame's output. At the bench's default screen one
 * reference unit is one pixel, so layout and screen numbers can be compared directly.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiImageSlicedTests : IDisposable
{
    private static readonly Texture Sheet = new("sheet", 64, 64, new byte[64 * 64 * 4]);

    /// <summary>A 30×20 sprite at (4, 6) of the sheet with a border of 5 left, 3 bottom, 7 right, 4 top.</summary>
    private static readonly Sprite Skin = new("skin", Sheet, new PixelRect(4, 6, 30, 20), new Vector2(0.5f, 0.5f), border: new SpriteBorder(5, 3, 7, 4));

    private readonly UiBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesItsEdgesAndMiddle()
    {
        Image(10f, 20f, 200f, 100f);

        _bench.Step();

        // Parts come row by row from the top, left to right. The middle takes what the borders
        // leave: 200 - 5 - 7 = 188 wide and 100 - 4 - 3 = 93 high, cut from 18 by 13 texels of the
        // sheet.
        Assert.Equal(
        [
            (new Vector2(10, 20), new Vector2(5, 4), new PixelRect(4, 6, 5, 4)),
            (new Vector2(15, 20), new Vector2(188, 4), new PixelRect(9, 6, 18, 4)),
            (new Vector2(203, 20), new Vector2(7, 4), new PixelRect(27, 6, 7, 4)),
            (new Vector2(10, 24), new Vector2(5, 93), new PixelRect(4, 10, 5, 13)),
            (new Vector2(15, 24), new Vector2(188, 93), new PixelRect(9, 10, 18, 13)),
            (new Vector2(203, 24), new Vector2(7, 93), new PixelRect(27, 10, 7, 13)),
            (new Vector2(10, 117), new Vector2(5, 3), new PixelRect(4, 23, 5, 3)),
            (new Vector2(15, 117), new Vector2(188, 3), new PixelRect(9, 23, 18, 3)),
            (new Vector2(203, 117), new Vector2(7, 3), new PixelRect(27, 23, 7, 3)),
        ],
            _bench.Drawn.Ui.Select(c => (c.Position, c.Size, c.Source)));
        Assert.All(_bench.Drawn.Ui, c => Assert.Same(Sheet, c.Texture));
    }

    [Fact]
    public void WithoutItsMiddleOnlyTheFrameIsDrawn()
    {
        Image(10f, 20f, 200f, 100f).FillCenter = false;

        _bench.Step();

        Assert.Equal(8, _bench.Drawn.Ui.Count);
        // This source rectangle is the middle part's cut, so the count of eight cannot be met by
        // losing an edge instead.
        Assert.DoesNotContain(_bench.Drawn.Ui, c => c.Source == new PixelRect(9, 10, 18, 13));
    }

    [Fact]
    public void ARectangleNarrowerThanTheBorderShrinksBothSidesInProportionAndLeavesNoMiddle()
    {
        Image(0f, 0f, 6f, 100f);

        _bench.Step();

        // Distinct folds the rows together, leaving one entry per column. A middle column of zero
        // width would show up as a third entry.
        var columns = _bench.Drawn.Ui.Select(c => (c.Position.X, c.Size.X)).Distinct().ToList();
        // 5 and 7 pixels of border in 6 units: 2.5 and 3.5, on whole pixels.
        Assert.Equal([(0f, 2f), (2f, 4f)], columns);
    }

    [Fact]
    public void BorderScaleSizesTheCornersInReferenceUnits()
    {
        Image(0f, 0f, 200f, 100f).BorderScale = 2f;

        _bench.Step();

        var first = _bench.Drawn.Ui[0];
        // Only the drawn size doubles, 5 by 4 becoming 10 by 8; the cut from the sheet stays as it
        // was.
        Assert.Equal(new Vector2(10f, 8f), first.Size);
        Assert.Equal(new PixelRect(4, 6, 5, 4), first.Source);
    }

    [Fact]
    public void ASpriteWithoutABorderIsDrawnWholeEvenWhenSliced()
    {
        var image = Image(10f, 20f, 200f, 100f);
        image.Sprite = Sprite.Whole(Sheet);

        _bench.Step();

        // With no border there is nothing to slice, so one quad covers the full rectangle although
        // Mode is still Sliced.
        var command = Assert.Single(_bench.Drawn.Ui);
        Assert.Equal(new Vector2(200f, 100f), command.Size);
    }

    private UiImage Image(float x, float y, float width, float height)
    {
        var image = _bench.Element("Panel", _bench.Canvas(), x, y, width, height).AddComponent<UiImage>();
        image.Sprite = Skin;
        image.Mode = UiImageMode.Sliced;
        return image;
    }
}
