/*
 * Checks the two-stage progress bar: SetValue moves the top fill first and then the middle fill,
 * while the background stays full. The constructor builds a fresh bar from a template for each
 * test. The tests read FillAmount after a number of frames of 0.02 s, so their step counts are
 * tied to the length of the tweens. Reset has to win over tweens that are still running.
 */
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
        // The template refers to the component by its type name, so the type must be registered
        // before the template is read.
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
    public void TheTopFillGoesToTheValueFirstAndTheMiddleFollowsAfter()
    {
        _bar.SetValue(0.25f);
        // 13 frames are 0.26 s, about half of the top fill's run: halfway between 1 and 0.25 is
        // 0.625, inside the range checked below. After 26 frames the top is done and the middle
        // has barely begun; after 52 both are done.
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
        Assert.Equal(1f, _bar.background!.FillAmount);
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
        // Long enough for both tweens to finish, so one that survived Reset would show as a fill
        // other than 0.
        _scene.Step(60);

        Assert.True(afterNew >= top, "the top fill does not jump back to the middle fill");
        Assert.True(afterNew < 1f, "the top fill tweens up from where it was");
        Assert.Equal((0f, 0f), (_bar.fillTop.FillAmount, _bar.fillMiddle!.FillAmount));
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

    [Fact]
    public void SetColorsChangesNothing()
    {
        // Copied to a list now; a lazy query would read the colours only after SetColors.
        var colours = Layers().Select(i => i.Color).ToList();

        _bar.SetColors();

        Assert.Equal(colours, Layers().Select(i => i.Color));
    }

    private IEnumerable<UiImage> Layers() => [_bar.background!, _bar.fillMiddle!, _bar.fillTop!];
}
