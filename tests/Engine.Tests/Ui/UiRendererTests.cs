/*
 * Checks which draw commands the UI yields for a frame, in what order, and with what colour, size
 * and text. Each test builds canvases and elements on the bench, runs frames and reads Drawn.Ui,
 * where later commands lie over earlier ones. Images from the helper share one rectangle, so tests
 * tell them apart by tint. A log sink is registered for the life of each test so that warnings can
 * be counted.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tests.Ui;

public sealed class UiRendererTests : IDisposable
{
    private readonly UiBench _bench = new();
    private readonly MemoryLogSink _log = new();

    public UiRendererTests()
    {
        // The log is static, so the sink must be taken out again in Dispose or it would go on
        // collecting from later tests.
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _bench.Dispose();
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndTreesParentsFirst()
    {
        // The front canvas is made first, so drawing in creation order would fail the test. Icon
        // must come before Footer, since a child is drawn before its parent's next sibling.
        var front = _bench.Canvas("Front", sortingOrder: 5);
        var back = _bench.Canvas("Back");
        Image(back, "BackPanel", new Color(1f, 0f, 0f));
        var panel = Image(front, "Panel", new Color(0f, 1f, 0f));
        Image(panel.Owner, "Icon", new Color(0f, 0f, 1f));
        Image(front, "Footer", new Color(1f, 1f, 0f));

        _bench.Step();

        Assert.Equal(
            [new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(0f, 0f, 1f), new Color(1f, 1f, 0f)],
            _bench.Drawn.Ui.Select(c => c.Tint));
    }

    [Fact]
    public void ImageIsAQuadOverItsRectangleWithItsSpriteAndFill()
    {
        var texture = Texture.Solid("white", Color.White);
        var image = Image(_bench.Canvas(), "Bar", Color.White);
        image.Sprite = Sprite.Whole(texture);
        image.FillAmount = 0.25f;

        _bench.Step();

        var command = Assert.Single(_bench.Drawn.Ui);
        Assert.Equal(DrawKind.Quad, command.Kind);
        Assert.Equal(new System.Numerics.Vector2(10f, 20f), command.Position);
        // The quad keeps its full size at a quarter fill; the share is passed on in Fill for the
        // drawing to apply.
        Assert.Equal(new System.Numerics.Vector2(100f, 50f), command.Size);
        Assert.Same(texture, command.Texture);
        Assert.Equal(0.25f, command.Fill);
    }

    [Fact]
    public void GroupAlphaMultipliesIntoEverythingBelow()
    {
        UiFonts.Default = UiBench.TestFonts();
        var canvas = _bench.Canvas();
        canvas.AddComponent<UiGroup>().Alpha = 0.5f;
        var panel = Image(canvas, "Panel", new Color(1f, 1f, 1f, 0.8f));
        panel.Owner.AddComponent<UiGroup>().Alpha = 0.5f;
        var label = _bench.Element("Label", panel.Owner, 10f, 20f, 100f, 50f).AddComponent<UiText>();
        label.Text = "hi";
        var hidden = Image(canvas, "Hidden", Color.White);
        hidden.Owner.AddComponent<UiGroup>().Alpha = 0f;

        _bench.Step();

        // Alphas multiply down the tree: the panel has 0.8 × 0.5 × 0.5 = 0.2 and the label 1 × 0.5
        // × 0.5 = 0.25. The image under a zero alpha yields no command at all. Rounding removes
        // float noise from the products.
        Assert.Equal([0.2f, 0.25f], _bench.Drawn.Ui.Select(c => MathF.Round(c.Tint.A, 4)));
        Assert.Equal(DrawKind.Text, _bench.Drawn.Ui[1].Kind);
    }

    [Fact]
    public void InactiveAndDisabledElementsAreNotDrawn()
    {
        var canvas = _bench.Canvas();
        // Four separate reasons not to draw: an inactive object, a disabled image, a disabled
        // canvas above, and no canvas above.
        Image(canvas, "Off", Color.White).Owner.SetActive(false);
        Image(canvas, "Disabled", Color.White).Enabled = false;
        var other = _bench.Canvas("Other");
        Image(other, "InOffCanvas", Color.White);
        other.GetComponent<Canvas>()!.Enabled = false;
        Image(_bench.Host.Scene.Create("NoCanvas"), "Loose", Color.White);

        _bench.Step();

        Assert.Empty(_bench.Drawn.Ui);
    }

    [Fact]
    public void TextIsDrawnInReferenceSizeTimesScaleAndGetsItsGlyphsReady()
    {
        // This screen is 1.5 times the reference size, so a font size of 20 is drawn at 30.
        _bench.Platform.Width = 1920;
        _bench.Platform.Height = 1080;
        var fonts = UiBench.TestFonts();
        UiFonts.Default = fonts;
        var label = _bench.Host.Scene.Create("Label", _bench.Canvas()).AddComponent<UiText>();
        label.FontSize = 20f;
        label.Alignment = TextAlignment.Center;
        label.Text = "血量";

        // Setting the text already asks the font for its glyphs, before any frame is drawn.
        Assert.Contains('血', fonts.Primary.RequestedCodepoints);
        _bench.Step();

        var command = Assert.Single(_bench.Drawn.Ui);
        Assert.Equal(("血量", 30f, TextAlignment.Center), (command.Text, command.FontSize, command.Alignment));
        Assert.Same(fonts, command.Fonts);
    }

    [Fact]
    public void AnOutlinedTextDrawsItsRimAtEightOffsetsUnderItselfFadingWithIt()
    {
        _bench.Platform.Width = 1920;
        _bench.Platform.Height = 1080;
        UiFonts.Default = UiBench.TestFonts();
        var label = _bench.Element("Label", _bench.Canvas(), 10f, 20f, 100f, 50f).AddComponent<UiText>();
        label.Text = "-66";
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(0.1f, 0.05f, 0f, 0.8f);
        label.Color = new Color(1f, 0.9f, 0.5f, 0.5f);

        _bench.Step();

        var drawn = _bench.Drawn.Ui;
        Assert.Equal(9, drawn.Count);
        Assert.All(drawn, command => Assert.Equal("-66", command.Text));
        // The text comes last, so it lies over the eight rim copies.
        var text = drawn[^1];
        Assert.Equal(new Color(1f, 0.9f, 0.5f, 0.5f), text.Tint);
        // The rim's own alpha is multiplied by the text's: 0.8 × 0.5 = 0.4.
        Assert.All(drawn.Take(8), rim => Assert.Equal(0.4f, rim.Tint.A, 4));
        // Offsets of 2 reference units are 3 pixels at 1.5 times the reference size, every way round.
        var offsets = drawn.Take(8).Select(rim => rim.Position - text.Position).ToHashSet();
        Assert.Equal(8, offsets.Count);
        // The larger of the two distances must be 3, so (3, 0) and (3, 3) both pass. A diagonal
        // copy is therefore farther off in a straight line than a side one.
        Assert.All(offsets, offset => Assert.Equal(3f, MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)), 3));
    }

    /// <summary>
    /// Depends on UiFonts.Default being unset while it runs.
    /// </summary>
    [Fact]
    public void TextWithoutFontsDrawsNothingAndLogsOnce()
    {
        var label = _bench.Host.Scene.Create("Label", _bench.Canvas()).AddComponent<UiText>();
        label.Text = "hello";

        // Three frames, so that a warning given on each draw would be counted three times.
        _bench.Step(3);

        Assert.Empty(_bench.Drawn.Ui);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("/Canvas/Label", StringComparison.Ordinal));
    }

    private UiImage Image(SceneObject parent, string name, Color color)
    {
        var image = _bench.Element(name, parent, 10f, 20f, 100f, 50f).AddComponent<UiImage>();
        image.Color = color;
        return image;
    }
}
