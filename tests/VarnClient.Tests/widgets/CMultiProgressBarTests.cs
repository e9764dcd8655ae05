using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class CMultiProgressBarTests : IDisposable
{
    private readonly ClientScene _scene = new();
    private readonly CMultiProgressBar _bar;

    public CMultiProgressBarTests()
    {
        var node = _scene.Host.Scene.Create("Bar");
        foreach (var layer in new[] { "Background", "FillMiddle", "FillTop" })
        {
            _scene.Host.Scene.Create(layer, node).AddComponent<UiImage>();
        }

        _bar = node.AddComponent<CMultiProgressBar>();
        _scene.Step();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void StartUpFindsTheThreeLayersByName()
    {
        Assert.Equal(["Background", "FillMiddle", "FillTop"], new[] { _bar.background, _bar.fillMiddle, _bar.fillTop }.Select(i => i!.Owner.Name));
    }

    [Fact]
    public void TheTopFillGoesToTheValueFirstAndTheMiddleFollowsAfter()
    {
        _bar.SetValue(0.25f);
        _scene.Step(13);
        var midway = (_bar.fillTop!.FillAmount, _bar.fillMiddle!.FillAmount);
        _scene.Step(13);
        var topDone = (_bar.fillTop.FillAmount, _bar.fillMiddle.FillAmount);
        _scene.Step(26);

        Assert.InRange(midway.Item1, 0.5f, 0.7f);
        Assert.Equal(1f, midway.Item2);
        Assert.Equal(0.25f, topDone.Item1);
        Assert.InRange(topDone.Item2, 0.9f, 1f);
        Assert.Equal((0.25f, 0.25f), (_bar.fillTop.FillAmount, _bar.fillMiddle.FillAmount));
    }

    [Fact]
    public void ANewValueTakesOverFromWhereTheFillsAreAndResetEmptiesBoth()
    {
        _bar.SetValue(0f);
        _scene.Step(13);
        var top = _bar.fillTop!.FillAmount;
        _bar.SetValue(1f);
        _scene.Step();
        var afterNew = _bar.fillTop.FillAmount;
        _bar.Reset();
        _scene.Step(60);

        Assert.True(afterNew >= top, "the top fill does not jump back to the middle fill");
        Assert.Equal((0f, 0f), (_bar.fillTop.FillAmount, _bar.fillMiddle!.FillAmount));
    }

    [Fact]
    public void SetColorsChangesNothing()
    {
        var colours = Layers().Select(i => i.Color).ToList();

        _bar.SetColors();

        Assert.Equal(colours, Layers().Select(i => i.Color));
    }

    private IEnumerable<UiImage> Layers() => [_bar.background!, _bar.fillMiddle!, _bar.fillTop!];
}
