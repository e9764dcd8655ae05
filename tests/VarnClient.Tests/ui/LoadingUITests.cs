/*
 * Checks the loading screen: opening it under the canvas, its progress bar and status text, and
 * its delayed removal. LoadingUI.Instance() hands out one shared screen per running client, and
 * Open has to come first because it creates the panel the other calls work on. The second class
 * starts a client without templates, where opening must log an error and not call back.
 */
using Morrowfenwick.Engine.Ui;
using VarnClient.UI;

namespace VarnClient.Tests;

public sealed class LoadingUITests : IDisposable
{
    private readonly ScreenScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void OpeningShowsThePanelUnderTheCanvasAndCallsBackInTheSameFrame()
    {
        var loading = LoadingUI.Instance();
        // No frame has the number -1, so the comparison below also fails if the callback did not
        // run.
        var calledAt = -1L;

        loading.Open(() => calledAt = _scene.Host.Time.FrameCount);

        Assert.Equal(_scene.Host.Time.FrameCount, calledAt);
        var panel = _scene.Host.Scene.Find("/MainGame/UICanvas/LoadingPanel");
        Assert.Same(panel, loading.gameObject);
        Assert.Equal(System.Numerics.Vector3.Zero, panel!.LocalPosition);
        Assert.Equal("Status", loading.txt_status!.Owner.Name);
        Assert.Equal("Bar", loading.slider_loadingBar!.Owner.Name);
        Assert.Same(loading, LoadingUI.Instance());
    }

    [Fact]
    public void TheBarAndTheStatusShowWhatTheyAreGiven()
    {
        var loading = LoadingUI.Instance();
        loading.Open(null);
        var fill = loading.gameObject!.Find("Plate/Bar/Fill")!.GetComponent<UiImage>()!;

        // 30 of 120 gives 0.25, which must reach both the slider's value and the fill image drawn
        // from it.
        loading.UpdateLoadingProgress(30f, 120f);
        loading.UpdateLoadingText("正在解压资源：3/12");

        Assert.Equal(0.25f, loading.slider_loadingBar!.Value);
        Assert.Equal(0.25f, fill.FillAmount);
        Assert.Equal("正在解压资源：3/12", loading.txt_status!.Text);
        // A total of zero must give an empty bar, not the infinity that 5 / 0 yields in floating
        // point.
        loading.UpdateLoadingProgress(5f, 0f);
        Assert.Equal(0f, loading.slider_loadingBar.Value);
    }

    [Fact]
    public void TheLoadingTextsOfExtractionAndUpdateReachThePanel()
    {
        var loading = LoadingUI.Instance();
        loading.Open(null);

        VarnClient.Utility.Util.UpdateLoadingProgress("正在更新：1/4", 1f, 4f);

        Assert.Equal("正在更新：1/4", loading.txt_status!.Text);
        Assert.Equal(0.25f, loading.slider_loadingBar!.Value);
    }

    [Fact]
    public void ClosingUnloadsThePanelsTexturesAndDestroysItHalfASecondLater()
    {
        var loading = LoadingUI.Instance();
        loading.Open(null);
        var panel = loading.gameObject!;
        // The texture is fetched while the panel exists, because closing clears the screen's
        // reference to it.
        var backdrop = panel.GetComponent<UiImage>()!.Sprite!.Texture;
        var unloadsBefore = backdrop.Unloads;

        loading.Close();
        // The second call falls into the delay before destruction. It must not unload the textures
        // again, hence the single extra unload expected below.
        loading.Close();
        _scene.Step(20);
        Assert.False(panel.IsDestroyed);
        _scene.Step(10);

        Assert.True(panel.IsDestroyed);
        Assert.Equal(unloadsBefore + 1, backdrop.Unloads);
        Assert.Null(loading.gameObject);
    }

    [Fact]
    public void ClosingBeforeOpeningDoesNothing()
    {
        LoadingUI.Instance().Close();

        Assert.Null(LoadingUI.Instance().gameObject);
    }

    [Fact]
    public void AClientStartedAgainGetsANewLoadingScreen()
    {
        var first = LoadingUI.Instance();

        // Destruction takes effect in the next step, so the old client is gone before a new entry
        // is added.
        _scene.Entry.Owner.Destroy();
        _scene.Step();
        _scene.Scene.AddEntry();

        Assert.NotSame(first, LoadingUI.Instance());
    }
}

public sealed class LoadingUIWithoutTemplateTests
{
    [Fact]
    public void AMissingTemplateIsLoggedByNameAndTheStartUpGoesNoFurther()
    {
        using var expected = ExpectedLog.Error("\"Prefabs/UI/LoadingPanel\" is not in the built-in resources");
        using var scene = new ScreenScene(withTemplates: false, runToLogin: false);
        var called = false;

        LoadingUI.Instance().Open(() => called = true);

        // The count covers both starting the scene and the Open call above, so the message is
        // expected twice in total.
        Assert.Equal(2, expected.Count);
        Assert.False(called);
        Assert.Null(LoadingUI.Instance().gameObject);
    }
}
