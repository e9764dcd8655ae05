/*
 * Builds a sheet of interface skins once per test, loads the sprites through the engine and probes
 * single pixels at places picked for each design. The checks compare brightness and hue within
 * wide bounds, so shades may be tuned while the look described by each test name must hold. The
 * probe points depend on the sizes in the sheet, so the two have to be changed together.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;

namespace Morrowfenwick.ContentBuilder.Tests.Art;

public sealed class UiSkinPainterTests : IDisposable
{
    /// <summary>
    /// Button and Pressed differ only in the pressed flag, which makes their pixels comparable.
    /// Fill turns off the groove, edge and inset, so its gradient reaches the sprite's borders.
    /// </summary>
    private const string Sheet = """
        {
          "sprites": [
            { "name": "Button", "size": [96, 64], "border": [24, 24, 24, 24], "painter": "button" },
            { "name": "Pressed", "size": [96, 64], "border": [24, 24, 24, 24], "painter": "button", "style": { "pressed": true } },
            { "name": "Track", "size": [64, 28], "border": [14, 14, 14, 14], "painter": "bar" },
            { "name": "Fill", "size": [200, 18], "painter": "bar",
              "style": { "groove": false, "edgeWidth": 0, "inset": 0, "fillTop": "#FFD98A", "fillBottom": "#C9822E", "glow": "#FFF6DC90" } },
            { "name": "Backdrop", "size": [320, 180], "painter": "backdrop" }
          ]
        }
        """;

    private readonly ContentTree _tree = new();
    private readonly EngineHost _host;

    public UiSkinPainterTests()
    {
        _tree.Write("bundles.json", """{ "packs": [ { "path": "Ui/Skins", "assets": [ { "name": "Skins", "kind": "sheet", "file": "skins.sheet.json" } ] } ], "bundles": [] }""");
        _tree.Write("skins.sheet.json", Sheet);
        _tree.Build();
        // Created after the build, since it reads the folder that the build fills.
        _host = new EngineHost(new EngineHostOptions { Resources = new FolderResourceSource(Path.Combine(_tree.Output, "Builtin")) });
    }

    public void Dispose()
    {
        // The host goes first because it reads from the folder the tree owns.
        _host.Dispose();
        _tree.Dispose();
    }

    [Fact]
    public void AButtonIsAWarmRoundedBodyAndItsPressedSkinSitsLowerAndDarker()
    {
        var raised = Sprite("Button");
        var pressed = Sprite("Pressed");

        var body = Pixel(raised, 48, 32);
        // Probed two rows lower than the raised body, to follow the pressed body's shift.
        var pushed = Pixel(pressed, 48, 34);
        Assert.True(body.A == 255 && body.R > body.B + 60, $"the raised body is {body}");
        Assert.True(pushed.A == 255 && pushed.R < body.R && pushed.G < body.G, $"the pressed body {pushed} is not darker than {body}");
        Assert.True(Pixel(raised, 48, 3).A > 200, "the raised body reaches up to its rim");
        // Row 2 is nearly clear here while row 3 of the raised button is nearly opaque, which
        // shows the shift at the top edge.
        Assert.True(Pixel(pressed, 48, 2).A < 40, "the pressed body has moved down");
        Assert.True(Pixel(raised, 1, 1).A < 60, "the corner outside the rounding is clear");
    }

    [Fact]
    public void ABarGrooveIsDarkInsideAGoldRimAndItsFillGlowsAlongItsMiddle()
    {
        var track = Sprite("Track");
        var fill = Sprite("Fill");

        // Row 16 is near the middle of the 28 rows and row 1 lies on the upper rim.
        var inside = Pixel(track, 32, 16);
        var rim = Pixel(track, 32, 1);
        Assert.True(inside.R < 60 && inside.A > 150, $"the groove is {inside}");
        Assert.True(rim.R > 120 && rim.R > rim.B + 40, $"the rim is {rim}");
        // Row 7 of 18 lies in the glow and row 16 near the darker foot. Green is compared because
        // the two fill colours differ more in it than in red.
        var middle = Pixel(fill, 100, 7);
        var bottom = Pixel(fill, 100, 16);
        Assert.True(middle.A == 255 && middle.R > 230 && middle.G > bottom.G, $"the fill's middle {middle} is not lighter than its foot {bottom}");
    }

    [Fact]
    public void TheBackdropIsADuskSkyOverDarkRidgesWithTheMoonInIt()
    {
        var backdrop = Sprite("Backdrop");

        var zenith = Pixel(backdrop, 20, 2);
        var horizon = Pixel(backdrop, 20, 70);
        var foot = Pixel(backdrop, 160, 178);
        // The moon's place is a fraction of the last column and row: 0.84 × 319 is cut to 267 and
        // 0.20 × 179 to 35.
        var moon = Pixel(backdrop, (int)(0.84f * 319), (int)(0.20f * 179));
        Assert.True(zenith.B > zenith.R && zenith.R < 60, $"the sky above is {zenith}");
        Assert.True(horizon.R > zenith.R + 60, $"the sky near the horizon {horizon} is not warmer than above {zenith}");
        Assert.True(foot.R < 40 && foot.G < 40, $"the near ridge is {foot}");
        Assert.True(moon.R > 240 && moon.G > 220, $"the moon is {moon}");
        // A backdrop must hide whatever is behind it, so each probe has to be fully opaque.
        Assert.All(new[] { zenith, horizon, foot, moon }, p => Assert.Equal(255, p.A));
    }

    private Sprite Sprite(string name) => _host.Resources.Load<Sprite>("Ui/Skins/" + name)!;

    private static (byte R, byte G, byte B, byte A) Pixel(Sprite sprite, int x, int y)
    {
        var texture = sprite.Texture;
        // Turns sprite coordinates into a byte index in the shared texture: with the region at (2,
        // 2) and a width of 128, pixel (1, 1) is (3 × 128 + 3) × 4 = 1548.
        var i = (((sprite.Region.Y + y) * texture.Width) + sprite.Region.X + x) * 4;
        return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]);
    }
}
