/*
 * Checks that CFPSDisplay smooths the frame time and draws the rate it implies as one overlay
 * label.
 */
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class CFPSDisplayTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheSmoothedRateShowsInGreenAtTheTopLeftWithoutDecimals()
    {
        UiFonts.Default = new FontChain([new FontFace("test", [0])]);
        var display = _scene.Host.Scene.Create("MainGame").AddComponent<CFPSDisplay>();

        // The smoothed time gets many frames to settle near the real frame time of 0.02 s; 1 /
        // 0.02 then gives 50.
        _scene.Step(200);

        Assert.Equal(0.02f, display.deltaTime, 4);
        Assert.Equal("   50 FPS", display.Label);
        var label = Assert.Single(_scene.Host.Frame.Overlay);
        Assert.Equal("   50 FPS", label.Text);
        Assert.Equal(CFPSDisplay.TextColor, label.Tint);
        Assert.Equal(CFPSDisplay.FontSize, label.FontSize);
        Assert.Equal((0f, 0f, 1280f, 14f), (label.Position.X, label.Position.Y, label.Size.X, label.Size.Y));
    }
}
