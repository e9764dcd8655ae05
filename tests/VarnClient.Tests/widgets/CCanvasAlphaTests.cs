/*
 * Checks that CCanvasAlpha holds its settings until the next frame and only then writes them to
 * the visuals: alpha to those of the whole subtree, blocksRaycasts to the image on its own object.
 */
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class CCanvasAlphaTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AChangedAlphaReachesEveryVisualOfTheSubtreeInTheNextFrameOnly()
    {
        var panel = _scene.Host.Scene.Create("Panel");
        var background = panel.AddComponent<UiImage>();
        var title = _scene.Host.Scene.Create("Title", panel).AddComponent<UiText>();
        var hidden = _scene.Host.Scene.Create("Hidden", panel);
        var icon = hidden.AddComponent<UiImage>();
        // The icon's object is inactive, yet its alpha must change as well, or it would show at
        // full strength once activated.
        hidden.SetActive(false);
        var fader = panel.AddComponent<CCanvasAlpha>();
        _scene.Step();

        fader.alpha = 0.5f;
        // The lower-case field holds the wanted value and the property the applied one, so Alpha
        // still reads 1 until a frame has run.
        var beforeTheFrame = (background.Alpha, fader.Alpha);
        _scene.Step();

        Assert.Equal((1f, 1f), beforeTheFrame);
        Assert.Equal([0.5f, 0.5f, 0.5f], new[] { background.Alpha, title.Alpha, icon.Alpha });
        Assert.Equal(0.5f, fader.Alpha);
    }

    [Fact]
    public void TheBackgroundTakesPointerHitsAsTheSettingSays()
    {
        var panel = _scene.Host.Scene.Create("Panel");
        var background = panel.AddComponent<UiImage>();
        var fader = panel.AddComponent<CCanvasAlpha>();
        fader.blocksRaycasts = false;
        _scene.Step();
        var atStart = background.RaycastTarget;

        fader.blocksRaycasts = true;
        _scene.Step();

        Assert.False(atStart);
        Assert.True(background.RaycastTarget);
    }
}
