/*
 * Lays out a UI image turned by 90 degrees on a test bench, then draws the resulting commands in
 * the shared window. The bounds of the drawn pixels show whether the turn happened about the
 * image's centre.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Tests.Ui;
using Morrowfenwick.Engine.Ui;
using static Morrowfenwick.Engine.Tests.Window.ImageChecks;

namespace Morrowfenwick.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class TurnedImageDrawingTests
{
    private readonly WindowFixture _window;

    public TurnedImageDrawingTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task AUiImageTurnedAQuarterStandsUpright()
    {
        using var bench = new UiBench(WindowFixture.Width, WindowFixture.Height);
        var canvas = bench.Canvas();
        canvas.GetComponent<Canvas>()!.Scaling = CanvasScaling.Explicit;
        var node = bench.Element("Ring", canvas, 220f, 170f, 200f, 20f);
        var rect = node.GetComponent<UiRect>()!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Position places the pivot, so moving the pivot to the middle needs half the size, (100,
        // 10), added to keep the centre at (320, 180).
        rect.Position += rect.Size * 0.5f;
        node.LocalAngle = 90f;
        node.AddComponent<UiImage>().Color = Color.Red;
        bench.Step();
        var commands = bench.Drawn.Ui.ToList();

        var image = await _window.CaptureAsync(frame => frame.Ui.AddRange(commands));

        // The 200 by 20 bar becomes 20 by 200 about (320, 180): x 310 to 330, y 80 to 280.
        Assert.Equal((310, 80, 330, 280), InkBounds(image));
    }
}
