using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class CMultiProgressBarTests : IDisposable
{
    private readonly ClientScene _scene = new();
    private readonly CMultiProgressBar _bar;

    public CMultiProgressBarTests()
    {
        _scene.Host.Components.Register<CMultiProgressBar>();
        _bar = _scene.Host.Templates.ReadObject("""
            { "name": "Hp", "components": [ { "type": "CMultiProgressBar" } ],
              "children": [
                { "name": "Background", "components": [ { "type": "UiImage" } ] },
                { "name": "FillMiddle", "components": [ { "type": "UiImage" } ] },
                { "name": "FillTop", "components": [ { "type": "UiImage" } ] } ] }
            """, "hp.json").Instantiate(_scene.Host.Scene).GetComponent<CMultiProgressBar>()!;
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void StartUpFindsTheThreeImagesByName()
    {
        Assert.Same(_bar.Owner.Find("Background")!.GetComponent<UiImage>(), _bar.background);
        Assert.Same(_bar.Owner.Find("FillMiddle")!.GetComponent<UiImage>(), _bar.fillMiddle);
        Assert.Same(_bar.Owner.Find("FillTop")!.GetComponent<UiImage>(), _bar.fillTop);
    }

    [Fact]
    public void ANewValueShowsOnTheTopFillFirstAndTheMiddleFillFollowsItAfterwards()
    {
        _bar.SetValue(0.3f);

        _scene.Host.RunFrames(25, ClientScene.Frame);
        Assert.Equal(0.3f, _bar.fillTop!.FillAmount, 0.001f);
        Assert.Equal(1f, _bar.fillMiddle!.FillAmount);

        _scene.Host.RunFrames(12, ClientScene.Frame);
        Assert.InRange(_bar.fillMiddle.FillAmount, 0.31f, 0.99f);

        _scene.Host.RunFrames(14, ClientScene.Frame);
        Assert.Equal(0.3f, _bar.fillMiddle.FillAmount, 0.001f);
        Assert.Equal(1f, _bar.background!.FillAmount);
    }

    [Fact]
    public void ResetEmptiesBothFillsAndStopsWhatWasRunning()
    {
        _bar.SetValue(0.6f);
        _scene.Step(5);

        _bar.Reset();
        _scene.Step(60);

        Assert.Equal((0f, 0f), (_bar.fillTop!.FillAmount, _bar.fillMiddle!.FillAmount));
    }
}
