/*
 * Checks drawn text by its ink rather than by exact glyph shapes, so thresholds and ranges stand
 * in for fixed images. The tests build a command with Line, capture it and measure the ink box or
 * count pixels that differ. They cover font fallback, alignment, line breaks, rotation and the
 * agreement between measured and drawn width. Measuring is done on the window's thread, because
 * elsewhere only an estimate is returned.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using static Morrowfenwick.Engine.Tests.Window.ImageChecks;

namespace Morrowfenwick.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class TextDrawingTests
{
    private const string Latin = "Morrowfenwick ";
    private const string Chinese = "晨曦之城";
    private static readonly Vector2 BoxCorner = new(20, 40);

    private readonly WindowFixture _window;

    public TextDrawingTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task ChineseCharactersAreDrawnByTheNextFontOfTheChain()
    {
        var chain = new FontChain([TestFonts.Latin(), TestFonts.Chinese()]);

        // Three pictures of the same line: the Latin part alone shows where the Chinese part
        // begins, the second has both fonts, and the third lacks the Chinese font for comparison.
        var latinOnly = await _window.CaptureAsync(frame => frame.Ui.Add(Line(Latin, chain)));
        var mixed = await _window.CaptureAsync(frame => frame.Ui.Add(Line(Latin + Chinese, chain)));
        var withoutFallback = await _window.CaptureAsync(
            frame => frame.Ui.Add(Line(Latin + Chinese, new FontChain([TestFonts.Latin()]))));

        var latinEnd = InkBounds(latinOnly).Right;
        var inkEnd = InkBounds(mixed).Right;
        // The vertical limits are those of the box from Line, 40 to 40 + 60; the right limit is 20
        // + 600.
        const int top = 40, bottom = 100, right = 620;
        Assert.True(Count(mixed, 20, top, latinEnd, bottom, (x, y) => IsInk(mixed[x, y])) > 200, "The Latin part is blank.");

        // Each Chinese character has a cell of its own; none may be blank.
        var cell = (inkEnd - latinEnd) / Chinese.Length;
        // The cells are an even split from the end of the Latin ink to the end of all ink, so the
        // first also takes in the space between the two parts.
        for (var i = 0; i < Chinese.Length; i++)
        {
            var left = latinEnd + (i * cell);
            var ink = Count(mixed, left, top, left + cell, bottom, (x, y) => IsInk(mixed[x, y]));
            Assert.True(ink > 40, $"'{Chinese[i]}' is blank ({ink} pixels of ink).");
        }

        // Without the fallback font the Chinese part shows only replacement marks.
        var changed = Count(mixed, latinEnd, top, right, bottom, (x, y) => Differ(mixed[x, y], withoutFallback[x, y]));
        Assert.True(changed > 300, $"The Chinese part looks the same without its font ({changed} pixels differ).");
        // A font that could not be used should have left a warning beginning with "Font ".
        Assert.DoesNotContain(_window.Warnings, warning => warning.StartsWith("Font ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 0.5f, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f, 1f)]
    [InlineData(TextAlignment.Top, 0.5f, 0f)]
    [InlineData(TextAlignment.Left, 0f, 0.5f)]
    public async Task TextSitsInItsBoxAsAligned(TextAlignment alignment, float across, float down)
    {
        var box = new Vector2(600, 300);
        var text = Line("Hi", new FontChain([TestFonts.Latin()])) with { Size = box, Alignment = alignment };

        var bounds = InkBounds(await _window.CaptureAsync(frame => frame.Ui.Add(text)));

        // The free space around the ink splits as the alignment says, within a few pixels of side bearing.
        var freeAcross = box.X - (bounds.Right - bounds.Left);
        // For "Hi" centred, 40 pixels of ink in the 600-pixel box would leave 560 free, so the ink
        // should start 280 ± 8 from the left. The vertical margin is wider because a line also
        // holds room above and below its letters.
        var freeDown = box.Y - (bounds.Bottom - bounds.Top);
        Assert.InRange(bounds.Left - BoxCorner.X, (across * freeAcross) - 8, (across * freeAcross) + 8);
        Assert.InRange(bounds.Top - BoxCorner.Y, (down * freeDown) - 12, (down * freeDown) + 12);
    }

    [Fact]
    public async Task EachLineIsDrawnBelowTheOneBefore()
    {
        var text = Line("Ab\nAb\nAb", new FontChain([TestFonts.Latin()])) with { Size = new Vector2(600, 300) };

        var bounds = InkBounds(await _window.CaptureAsync(frame => frame.Ui.Add(text)));

        // At font size 32 this is 74 to 96 pixels: more than two lines could fill, and no more
        // than three.
        Assert.InRange(bounds.Bottom - bounds.Top, (2 * text.FontSize) + 10, 3 * text.FontSize);
        // Six letters on one line would be wider than the 96 pixels allowed here, while two stay
        // below it.
        Assert.True(bounds.Right - bounds.Left < 3 * text.FontSize, "The lines were drawn side by side.");
    }

    [Fact]
    public async Task RotatedTextTurnsWithItsBox()
    {
        // Turned clockwise about (320, 20), the 600×60 box hangs down from there and covers x 260
        // to 320. The ink must therefore be tall and end near or left of x 320.
        var text = Line("Morrowfenwick", new FontChain([TestFonts.Latin()])) with
        {
            Position = new Vector2(320, 20),
            RotationDegrees = 90f,
        };

        var bounds = InkBounds(await _window.CaptureAsync(frame => frame.Ui.Add(text)));

        Assert.True(bounds.Bottom - bounds.Top > 2 * (bounds.Right - bounds.Left), "The text did not turn upright.");
        Assert.InRange(bounds.Right, 280, 322);
    }

    [Fact]
    public async Task UiMeasuresTextAsWideAsItIsDrawn()
    {
        var chain = new FontChain([TestFonts.Latin(), TestFonts.Chinese()]);
        var text = Line(Latin + Chinese, chain) with { Alignment = TextAlignment.TopLeft };

        // Has to run on the window's thread; called from the test's thread it would return the
        // estimate.
        var measured = await _window.RunAsync(_ => UiFonts.MeasureWidth(chain, text.Text!, text.FontSize));
        var bounds = InkBounds(await _window.CaptureAsync(frame => frame.Ui.Add(text)));

        // The ink lacks only the side bearings of the first and last glyph.
        Assert.InRange(measured - (bounds.Right - bounds.Left), 0f, 8f);
        // Proves that a real measurement was made, since the estimate for this text differs from
        // it.
        Assert.NotEqual(UiFonts.EstimateWidth(chain, text.Text!, text.FontSize), measured);
    }

    [Fact]
    public void MeasuringAwayFromTheWindowThreadFallsBackToTheEstimate()
    {
        var chain = new FontChain([TestFonts.Latin()]);

        // Runs on the test's own thread, so both calls must give the same number and must not
        // throw.
        Assert.Equal(UiFonts.EstimateWidth(chain, "Morrowfenwick", 20f), UiFonts.MeasureWidth(chain, "Morrowfenwick", 20f));
    }

    /// <summary>
    /// The box runs from (20, 40) to (620, 100), and Left alignment centres the line vertically in
    /// it. Tests that need more room replace Size.
    /// </summary>
    private static DrawCommand Line(string text, FontChain fonts) => new()
    {
        Kind = DrawKind.Text,
        Position = BoxCorner,
        Size = new Vector2(600, 60),
        Tint = Color.White,
        Text = text,
        Fonts = fonts,
        FontSize = 32f,
        Alignment = TextAlignment.Left,
    };
}
