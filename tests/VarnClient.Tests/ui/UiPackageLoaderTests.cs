/*
 * Checks how the start-up registers the UI packages from their bundles, and how it stops when one
 * is missing or damaged. The scene is created without bundles and without running on, so each test
 * first writes its own set through UiPackageFolder and then calls Run. Run steps the client until
 * it is either initialised or shows the screen for missing packages.
 */
using Morrowfenwick.Engine.Ui;
using VarnClient.UI;

namespace VarnClient.Tests;

public sealed class UiPackageLoaderTests : IDisposable
{
    private readonly ScreenScene _scene = new(runToLogin: false, uiPackages: false);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheThreeBundlesBecomeThePackagesMainAndResWithTheLatinFontAsDefault()
    {
        UiPackageFolder.Write();

        Assert.True(Run());

        var packages = _scene.Host.UiPackages;
        Assert.Equal(["Main", "Res"], packages.Packages.Select(p => p.Name));
        // "Main" uses one bundle for description and resources, "Res" two different ones.
        Assert.Same(packages.Packages[0].DescriptionBundle, packages.Packages[0].ResourceBundle);
        Assert.NotSame(packages.Packages[1].DescriptionBundle, packages.Packages[1].ResourceBundle);
        Assert.Equal("Alata-Regular", packages.DefaultFont);
        var box = packages.CreateObject("Main", "Box", _scene.Canvas);
        // Creating a component shows that the default font is really used by a text, not just
        // recorded.
        Assert.Equal("Alata-Regular", box.Find("label")!.GetComponent<UiText>()!.ChainInUse!.Primary.Name);
    }

    [Theory]
    [InlineData(UiPackageLoader.MainDescription, "main_desc_bundle is null : ")]
    [InlineData(UiPackageLoader.ResDescription, "res_desc_bundle is null : ")]
    [InlineData(UiPackageLoader.ResResources, null)]
    public void AMissingBundleIsLoggedAndTheScreenSaysWhatIsMissingWithAWayToQuit(string missing, string? nullLine)
    {
        UiPackageFolder.Write(leaveOut: missing);
        var path = UiPackageFolder.PathOf(missing);
        using var failed = ExpectedLog.Error("Failed to load fgui ab →  " + path);
        // A using declaration accepts null, so no second error is expected in that case.
        using var isNull = nullLine is null ? null : ExpectedLog.Error(nullLine + path);
        using var stopped = ExpectedLog.Error("The UI packages cannot be registered: " + missing + " did not load");

        Assert.False(Run());

        var message = _scene.Host.Scene.Find("/MainGame/UICanvas/UiPackagesMissing/Message")!.GetComponent<UiText>()!;
        Assert.StartsWith("界面资源缺失：" + missing, message.Text, StringComparison.Ordinal);
        _scene.Host.Scene.Find("/MainGame/UICanvas/UiPackagesMissing/btnQuit")!.GetComponent<UiButton>()!.Click();
        Assert.True(_scene.Host.QuitRequested);
        // One missing bundle must leave no package registered, not even those whose files were
        // present.
        Assert.Empty(_scene.Host.UiPackages.Packages);
    }

    [Fact]
    public void ADamagedDescriptionEndsTheStartUpAndTheScreenSaysSo()
    {
        // The image has no "sprite" field, so the bundle loads but its description is rejected.
        UiPackageFolder.Write(mainDescription: """{ "name": "Main", "components": [ { "name": "Box", "elements": [ { "type": "image", "name": "i" } ] } ] }""");
        using var stopped = ExpectedLog.Error("field 'sprite': an image needs");

        Assert.False(Run());

        Assert.NotNull(_scene.Host.Scene.Find("/MainGame/UICanvas/UiPackagesMissing"));
        Assert.Empty(_scene.Host.UiPackages.Packages);
    }

    [Fact]
    public void TheClientThatStopsTakesItsPackagesAndBundlesWithIt()
    {
        UiPackageFolder.Write();
        Assert.True(Run());
        // Copied into a list before the client stops. A lazy query would run afterwards over the
        // emptied packages, and the check on the bundles would pass without testing one.
        var bundles = _scene.Host.UiPackages.Packages.Select(p => p.ResourceBundle).ToList();

        _scene.Entry.Owner.Destroy();
        _scene.Step();

        Assert.Empty(_scene.Host.UiPackages.Packages);
        Assert.Null(_scene.Host.UiPackages.DefaultFont);
        Assert.All(bundles, b => Assert.True(b.IsUnloaded));
    }

    /// <summary>Steps the start-up, which runs the loader; true when it went on to the login screen.</summary>
    private bool Run()
    {
        // Waits for either ending, so a failed start-up does not use up the frame limit. The
        // result is read one frame later.
        Assert.True(_scene.StepUntil(() => _scene.Entry.gameMgr!.inited || _scene.Host.Scene.Find("/MainGame/UICanvas/UiPackagesMissing") is not null));
        _scene.Step();
        return _scene.Entry.gameMgr!.inited;
    }
}
