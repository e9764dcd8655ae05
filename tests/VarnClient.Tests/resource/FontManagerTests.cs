/*
 * Loads a bundle of two fonts through the font manager, then checks which characters were
 * requested ahead.
 */
using Morrowfenwick.Engine.Bundles;
using VarnClient.Manager;

namespace VarnClient.Tests;

public sealed class FontManagerTests
{
    [Fact]
    public void TheFontsOfTheFontsBundleAreIndexedAndTheMainFontRendersTextAhead()
    {
        using var client = new ResourceScene(f => f.Add("ui/fonts.ab", new BundleWriter()
            .AddFont(FontManager.MainFont, [1, 2, 3])
            .AddFont("DejaVuSans", [4, 5, 6])));
        var fonts = BaseBehaviour.fontMgr!;
        var done = false;

        fonts.LoadFonts(() => done = true);
        Assert.True(client.StepUntil(() => done));
        fonts.InitFont("FZZZHONGHJW", "战斗");
        // An unknown font name must pass without throwing.
        fonts.InitFont("Missing", "战斗");

        var main = fonts.GetFont("FZZZHONGHJW")!;
        // Each character is requested once, in text order; the second font stays empty because
        // InitFont works on the named font alone.
        Assert.Equal(["战", "斗"], main.RequestedCodepoints.Select(c => char.ConvertFromUtf32(c)));
        Assert.Empty(fonts.GetFont("DejaVuSans")!.RequestedCodepoints);
        Assert.Null(fonts.GetFont("Missing"));
    }
}
