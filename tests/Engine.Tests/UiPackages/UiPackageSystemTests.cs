/*
 * Tests packages from registration to the finished objects: AddPackage, building components under
 * a canvas, drawing and input, and removal. Most tests call _bundles.AddMain to register the
 * sample as "Main", create its "Dialog" under _canvas, and run _bench.Step before they read screen
 * rectangles, which depend on layout. The bench owns the host that the bundles and the packages
 * share. Others load bundles of their own to test split packages and refusals.
 */
using System.Numerics;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tests.Ui;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Engine.UiPackages;

namespace Morrowfenwick.Engine.Tests.UiPackages;

public sealed class UiPackageSystemTests : IDisposable
{
    private readonly UiBench _bench = new();
    private readonly PackageBundles _bundles;
    private readonly SceneObject _canvas;

    public UiPackageSystemTests()
    {
        // Made here and not in a field initializer, because it needs the host of _bench.
        _bundles = new PackageBundles(_bench.Host);
        _canvas = _bench.Canvas();
    }

    private UiPackageSystem Packages => _bench.Host.UiPackages;

    public void Dispose()
    {
        // The bundles go first, as they were loaded into the host that the bench then disposes of.
        _bundles.Dispose();
        _bench.Dispose();
    }

    [Fact]
    public void AComponentIsBuiltUnderItsParentAsDesigned()
    {
        _bundles.AddMain();

        var dialog = Packages.CreateObject("Main", "Dialog", _canvas);
        _bench.Step();

        Assert.Same(_canvas, dialog.Parent);
        // The dialog is centred in 1280×720: (1280 − 400) / 2 = 440 and (720 − 300) / 2 = 210. The
        // rectangles below are the designed ones moved by that corner, so btnOk at (280, 240)
        // comes to (720, 450).
        Assert.Equal(new ScreenRectangle(440f, 210f, 400f, 300f), dialog.GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(new ScreenRectangle(460f, 240f, 100f, 40f), Rect(dialog, "shade"));
        Assert.Equal(new ScreenRectangle(490f, 220f, 300f, 40f), Rect(dialog, "title"));
        Assert.Equal(new ScreenRectangle(720f, 450f, 100f, 40f), Rect(dialog, "btnOk"));
        var frame = dialog.Find("frame")!.GetComponent<UiImage>()!;
        Assert.Equal(("Panel", UiImageMode.Sliced, true), (frame.Sprite!.Name, frame.Mode, frame.RaycastTarget));
        // The last two digits of "#00000080" are the alpha: hexadecimal 80 is 128 of 255.
        Assert.Equal(new Color(0f, 0f, 0f, 128f / 255f), dialog.Find("shade")!.GetComponent<UiImage>()!.Color);
        Assert.False(dialog.Find("shade")!.GetComponent<UiImage>()!.RaycastTarget);
        var title = dialog.Find("title")!.GetComponent<UiText>()!;
        Assert.Equal(("提示 Notice", 30f, TextAlignment.Center), (title.Text, title.FontSize, title.Alignment));
        Assert.False(dialog.Find("hidden")!.ActiveSelf);
    }

    /// <summary>
    /// A component designed 1280 wide is stretched to 1600, which leaves 320 units to share out.
    /// The corner keeps its 20 to the right edge (1600 − 20 − 80 = 1500), the bar keeps 20 on both
    /// sides (1600 − 40 = 1560), and the middle one moves by half, from 590 to 750.
    /// </summary>
    [Fact]
    public void ElementsKeepTheirDistanceToTheSideTheirRelationNamesWhenTheComponentStretches()
    {
        const string description = """
            { "name": "Wide", "components": [ { "name": "Screen", "size": [1280, 720], "relation": "stretch", "elements": [
              { "type": "rect", "name": "corner", "rect": [1180, 620, 80, 80], "relation": "bottomRight" },
              { "type": "rect", "name": "bar", "rect": [20, 0, 1240, 60], "relation": "stretch" },
              { "type": "rect", "name": "middle", "rect": [590, 310, 100, 100], "relation": "center" } ] } ] }
            """;
        using var wide = new UiBench(1600, 720);
        using var bundles = new PackageBundles(wide.Host);
        wide.Host.UiPackages.AddPackage(bundles.Load("wide.ab", PackageBundles.Resources(PackageBundles.WithDescription(description))));
        var canvas = wide.Canvas();
        // Matching the height keeps one unit at one pixel on this wider screen. A scale that
        // followed the width would change the sizes expected below as well.
        canvas.GetComponent<Canvas>()!.MatchWidthOrHeight = 1f;

        var screen = wide.Host.UiPackages.CreateObject("Wide", "Screen", canvas);
        wide.Step();

        Assert.Equal(new ScreenRectangle(1500f, 620f, 80f, 80f), Rect(screen, "corner"));
        Assert.Equal(new ScreenRectangle(20f, 0f, 1560f, 60f), Rect(screen, "bar"));
        Assert.Equal(new ScreenRectangle(750f, 310f, 100f, 100f), Rect(screen, "middle"));
    }

    [Fact]
    public void AButtonShowsItsTitleAndItsPressedSkinAndClicks()
    {
        _bundles.AddMain();
        var dialog = Packages.CreateObject("Main", "Dialog", _canvas);
        var button = dialog.Find("btnOk")!.GetComponent<UiButton>()!;
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        _bench.Step();

        // The point is the middle of btnOk: (720 + 50, 450 + 20).
        _bench.Press(new Vector2(770f, 470f));
        Assert.Equal("ButtonDown", button.GetComponent<UiImage>()!.Sprite!.Name);
        _bench.Release(new Vector2(770f, 470f));
        _bench.Step();

        Assert.Equal(1, clicks);
        Assert.Equal("Button", button.GetComponent<UiImage>()!.Sprite!.Name);
        // The search starts from the button's own object, where the title is a child. From the
        // dialog, "title" would find the heading instead.
        Assert.Equal("OK", button.Owner.Find("title")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void AListStartsWithItsItemsMadeFromItsItemComponentAndMakesMore()
    {
        _bundles.AddMain();
        var dialog = Packages.CreateObject("Main", "Dialog", _canvas);
        var list = dialog.Find("rows")!.GetComponent<UiList>()!;

        // The description asks for 2 items, which exist as soon as the dialog is created, so this
        // makes a third.
        list.AddItem();
        _bench.Step();

        Assert.Equal(3, list.NumItems);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("Row", list.GetItemAt(i)!.Name));
        // The list starts at 210 + 80 = 290, and each row adds its height of 30 and the spacing of
        // 5.
        Assert.Equal([290f, 325f, 360f], Enumerable.Range(0, 3).Select(i => list.GetItemAt(i)!.GetComponent<UiRect>()!.ScreenRect.Y));
        Assert.Equal("row", list.GetItemAt(2)!.Find("label")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void TextsDrawWithTheDefaultFontFirstThenTheEngineFontsAndANamedFontWins()
    {
        var engineFont = new FontFace("engine", [0]);
        UiFonts.Default = new FontChain([engineFont]);
        _bundles.AddMain();
        // Set before the dialog is created, so that its texts are built with it. "Latin" comes
        // from the resources of the package itself.
        Packages.DefaultFont = "Latin";

        var dialog = Packages.CreateObject("Main", "Dialog", _canvas);

        var title = dialog.Find("title")!.GetComponent<UiText>()!.ChainInUse!;
        Assert.Equal(["Latin", "engine"], title.Fonts.Select(f => f.Name));
        var row = dialog.Find("rows")!.GetComponent<UiList>()!.GetItemAt(0)!.Find("label")!.GetComponent<UiText>()!.ChainInUse!;
        // A font named by the element takes the place of the default one, so "Latin" is missing
        // here, while the engine's fonts still follow as a fallback.
        Assert.Equal(["Other", "engine"], row.Fonts.Select(f => f.Name));
    }

    [Fact]
    public void AFontNoPackageHoldsIsReportedOnceAndTextsUseTheEngineFonts()
    {
        UiFonts.Default = new FontChain([new FontFace("engine", [0])]);
        _bundles.AddMain();
        Packages.DefaultFont = "Alata-Regular";
        var log = new MemoryLogSink();
        // The log is shared beyond this test, so the sink is removed in the finally block even
        // when an assertion fails.
        Log.AddSink(log);
        try
        {
            var first = Packages.CreateObject("Main", "Dialog", _canvas);
            Packages.CreateObject("Main", "Dialog", _canvas);

            Assert.Same(UiFonts.Default, first.Find("title")!.GetComponent<UiText>()!.ChainInUse);
            // Two dialogs with several texts each ask for the missing font, yet exactly one
            // warning may appear.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no font 'Alata-Regular'", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void APackageWithDescriptionAndResourcesInTwoBundlesTakesItsSpritesFromTheResources()
    {
        var description = _bundles.Load("desc.ab", PackageBundles.WithDescription(PackageBundles.Description));
        var resources = _bundles.Load("res.ab", PackageBundles.Resources());

        var package = Packages.AddPackage(description, resources);
        var dialog = package.CreateObject("Dialog", _canvas);

        Assert.Same(resources, package.ResourceBundle);
        // The same instance, not just an equal sprite: the image uses the very object the resource
        // bundle hands out.
        Assert.Same(resources.LoadAsset("Panel", typeof(Sprite)), dialog.Find("frame")!.GetComponent<UiImage>()!.Sprite);
        Assert.Equal(["Dialog", "Row"], package.ComponentNames);
    }

    [Fact]
    public void APackageThatNamesSpritesItsResourcesLackIsRefusedWithTheirNames()
    {
        var description = _bundles.Load("desc.ab", PackageBundles.WithDescription(PackageBundles.Description));
        var resources = _bundles.Load("res.ab", new BundleWriter().AddText("other", [1]));

        var error = Assert.Throws<UiPackageException>(() => Packages.AddPackage(description, resources));

        // All missing sprites are listed in one error, so they can be mended together, along with
        // the bundle that was searched.
        Assert.Contains("Panel, Button, ButtonDown", error.Message, StringComparison.Ordinal);
        Assert.Contains("res.ab", error.Message, StringComparison.Ordinal);
        // The refusal happens before the package is registered, so nothing half added is left
        // behind.
        Assert.Empty(Packages.Packages);
    }

    [Fact]
    public void ABundleWithoutADescriptionIsRefused()
    {
        var bundle = _bundles.Load("plain.ab", PackageBundles.Resources());

        // With a single bundle given, the description is looked for in that same bundle, and this
        // one has only sprites and fonts.
        var error = Assert.Throws<UiPackageException>(() => Packages.AddPackage(bundle));

        Assert.Contains("holds no package description", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APackageNameIsTakenOnceAndFreedWhenThePackageIsRemoved()
    {
        _bundles.AddMain();
        var again = _bundles.Load("again.ab", PackageBundles.Resources(PackageBundles.WithDescription(PackageBundles.Description)));

        // The name that clashes is the one inside the description, "Main", not the file name. The
        // refused bundle stays usable: it is added with success once the name is free.
        Assert.Throws<UiPackageException>(() => Packages.AddPackage(again));
        Packages.RemovePackage("Main");
        var added = Packages.AddPackage(again);

        Assert.Same(added, Packages.GetPackage("Main"));
    }

    /// <summary>
    /// Both messages list what does exist, so a misspelt name can be corrected from the error
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("Main", "Nope", "has no component 'Nope'; it has Dialog, Row")]
    [InlineData("Nope", "Dialog", "There is no UI package 'Nope'; there are Main")]
    public void AnUnknownPackageOrComponentNamesWhatThereIs(string package, string component, string expected)
    {
        _bundles.AddMain();

        var error = Assert.Throws<UiPackageException>(() => Packages.CreateObject(package, component, _canvas));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ObjectsBuiltFromARemovedPackageKeepWorking()
    {
        _bundles.AddMain();
        var dialog = Packages.CreateObject("Main", "Dialog", _canvas);
        var list = dialog.Find("rows")!.GetComponent<UiList>()!;

        Packages.RemoveAllPackages();
        // The list has to build a new Row after its package is gone, so it must not look the
        // package up by name again.
        list.AddItem();
        _bench.Step();

        Assert.Equal(3, list.NumItems);
        Assert.Null(Packages.DefaultFont);
    }

    /// <summary>
    /// Only meaningful after a Step, which lays the objects out. The path must exist and its object
    /// must have a UiRect.
    /// </summary>
    private static ScreenRectangle Rect(SceneObject root, string path) => root.Find(path)!.GetComponent<UiRect>()!.ScreenRect;
}
