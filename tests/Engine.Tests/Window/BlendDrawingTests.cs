/*
 * Draws three quads in one frame and samples a pixel from the red, the overlapping and the blue
 * area, so that the additive sum and the return to normal covering are both checked in a single
 * screenshot.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using static Morrowfenwick.Engine.Tests.Window.ImageChecks;

namespace Morrowfenwick.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class BlendDrawingTests
{
    private readonly WindowFixture _window;

    public BlendDrawingTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task AnAdditiveQuadBrightensWhatIsUnderItAndTheNextQuadCoversAgain()
    {
        var image = await _window.CaptureAsync(frame => frame.World.AddRange(
        [
            Quad(new Vector2(100f, 100f), new Vector2(200f, 100f), new Color(0.5f, 0f, 0f), BlendMode.Alpha),
            Quad(new Vector2(150f, 100f), new Vector2(100f, 100f), new Color(0f, 0.5f, 0f), BlendMode.Additive),
            Quad(new Vector2(100f, 250f), new Vector2(50f, 50f), new Color(0f, 0f, 0.5f), BlendMode.Alpha),
        ]));

        // At x 120 there is only the red quad; the additive quad spans x 150 to 250, so at x 200
        // its green adds to the red: (0.5, 0, 0) + (0, 0.5, 0). The blue quad comes last and must
        // replace the background rather than add to it, which fails if the additive mode leaks
        // into the next command.
        AssertColor(new Color(0.5f, 0f, 0f), image[120, 150]);
        AssertColor(new Color(0.5f, 0.5f, 0f), image[200, 150]);
        AssertColor(new Color(0f, 0f, 0.5f), image[120, 270]);
    }

    private static DrawCommand Quad(Vector2 at, Vector2 size, Color tint, BlendMode blend) => new()
    {
        Kind = DrawKind.Quad,
        Position = at,
        Size = size,
        Tint = tint,
        Fill = 1f,
        Blend = blend,
    };
}
