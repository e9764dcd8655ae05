/*
 * Runs whole content builds on a temporary tree and looks at what comes out, both as files and as
 * assets loaded by the engine. The constructor writes a recipe that puts one sheet into a pack and
 * into a bundle; each test then builds, after changing a file where it needs to, and loads the
 * pack through an EngineHost or the bundle through AssetBundle. Pixel and Pixels read sprites back
 * out of the shared texture. Between them the tests cover sheet contents, repeatable output,
 * rebuilding only what changed, and the messages for bad input.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;

namespace Morrowfenwick.ContentBuilder.Tests.Art;

public sealed class SheetBuildTests : IDisposable
{
    /// <summary>
    /// One still picture and one clip of three frames, so the texture holds four regions. The tests
    /// below depend on these numbers, and one replaces the text "radius": 8.
    /// </summary>
    private const string Sheet = """
        {
          "padding": 2,
          "sprites": [
            { "name": "Panel", "size": [48, 40], "border": [12, 10, 12, 10], "pivot": [0.5, 0], "painter": "panel", "style": { "radius": 8, "inset": 3 } }
          ],
          "clips": [
            { "name": "Lantern", "size": [28, 44], "painter": "lantern", "frames": 3, "frameRate": 7,
              "sequences": [ { "name": "Flare", "start": 1, "count": 2 } ] }
          ]
        }
        """;

    /// <summary>
    /// The sheet is used twice, in a pack and in a bundle, so a change to it must reach both
    /// outputs. The sound bundle does not use it and shows what is left alone.
    /// </summary>
    private const string Recipes = """
        {
          "packs": [ { "path": "Ui/Skin", "assets": [ { "name": "Skin", "kind": "sheet", "file": "art/skin.sheet.json" } ] } ],
          "bundles": [
            { "name": "UI/Skin", "assets": [ { "name": "Skin", "kind": "sheet", "file": "art/skin.sheet.json" } ] },
            { "name": "Audios/20001", "assets": [ { "name": "20001", "kind": "sound", "synth": "click" } ] }
          ]
        }
        """;

    private readonly ContentTree _tree = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts from a fresh tree and may overwrite
    /// these files.
    /// </summary>
    public SheetBuildTests()
    {
        _tree.Write("bundles.json", Recipes);
        _tree.Write("art/skin.sheet.json", Sheet);
    }

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void ASheetBecomesOneTextureWithItsSpritesPivotsBordersAndClips()
    {
        _tree.Build();
        using var host = new EngineHost(new EngineHostOptions { Resources = new FolderResourceSource(Path.Combine(_tree.Output, "Builtin")) });

        var texture = host.Resources.Load<Texture>("Ui/Skin/Skin")!;
        var panel = host.Resources.Load<Sprite>("Ui/Skin/Panel")!;
        var clip = host.Resources.Load<SpriteClip>("Ui/Skin/Lantern")!;

        // Same instance, not merely equal: sprites are regions of the one loaded texture.
        Assert.Same(texture, panel.Texture);
        Assert.Equal((48, 40), (panel.Region.Width, panel.Region.Height));
        Assert.Equal(new SpriteBorder(12, 10, 12, 10), panel.Border);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), panel.Pivot);
        // The clip's frames become sprites named after it with an index from zero.
        Assert.Equal(["Lantern_0", "Lantern_1", "Lantern_2"], clip.Sprites.Select(s => s.Name));
        Assert.All(clip.Sprites, s => Assert.Same(texture, s.Texture));
        Assert.Equal(7f, clip.FrameRate);
        // Start 1 and count 2 cover the last two of the three frames.
        Assert.Equal(new ClipSequence("Flare", 1, 2), clip.FindSequence("Flare"));
        // Turns each frame's pixels into a string so that Distinct compares contents; three
        // results mean no two frames look alike.
        Assert.Equal(3, clip.Sprites.Select(s => Convert.ToHexString(Pixels(s))).Distinct().Count());
    }

    [Fact]
    public void APanelSkinIsADarkTranslucentFillInsideAWarmGoldTrimWithItsEdgesRepeatedIntoThePadding()
    {
        _tree.Build();
        using var host = new EngineHost(new EngineHostOptions { Resources = new FolderResourceSource(Path.Combine(_tree.Output, "Builtin")) });
        var panel = host.Resources.Load<Sprite>("Ui/Skin/Panel")!;

        // The panel is 48 × 40, so this is its centre; row 4 lies just inside the inset of 3,
        // where the trim runs, and (0, 0) is outside the rounded corner.
        var middle = Pixel(panel, 24, 20);
        var trim = Pixel(panel, 24, 4);
        var corner = Pixel(panel, 0, 0);

        // Ranges rather than exact colours leave room for changes of shade and smoothing.
        Assert.InRange(middle.A, 150, 240);
        Assert.True(middle.R < 60 && middle.G < 60 && middle.B < 80, $"the middle is {middle}");
        Assert.True(trim.R > 150 && trim.R > trim.B + 50 && trim.A > 200, $"the trim is {trim}");
        Assert.True(corner.A < 60, $"the corner outside the rounding is {corner}");
        // Columns -1 and 48 lie in the padding and must repeat the edge columns 0 and 47, so that
        // filtered sampling at the border does not pick up foreign pixels.
        Assert.Equal(Pixel(panel, 0, 20), Pixel(panel, -1, 20));
        Assert.Equal(Pixel(panel, 47, 20), Pixel(panel, 48, 20));
    }

    [Fact]
    public void TheSameSheetGivesTheSameBytesAndAChangeRemakesOnlyWhatHoldsIt()
    {
        _tree.Build();
        // A folder with no earlier output forces a full build, so equal files cannot come from
        // reuse. It lies beside the tree's output and is deleted by the test itself.
        var elsewhere = _tree.Output + "-again";
        _tree.Build(elsewhere);

        Assert.Equal(File.ReadAllBytes(Path.Combine(_tree.Output, "Builtin/Ui/Skin.pack")), File.ReadAllBytes(Path.Combine(elsewhere, "Builtin/Ui/Skin.pack")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_tree.Output, "res/ui/skin.ab")), File.ReadAllBytes(Path.Combine(elsewhere, "res/ui/skin.ab")));
        Directory.Delete(elsewhere, recursive: true);

        // A smaller radius changes pixels but no names or sizes, so the rebuild must be caused by
        // the sheet's content.
        _tree.Write("art/skin.sheet.json", Sheet.Replace("\"radius\": 8", "\"radius\": 6", StringComparison.Ordinal));
        // The first build after the edit must write just what holds the sheet, and the second,
        // with nothing changed, must write nothing new.
        var changed = _tree.Build();
        var again = _tree.Build();

        // The file list carries every bundle's digest, so it follows the bundle.
        Assert.Equal(["Builtin/Ui/Skin.pack", "files.txt", "res/ui/skin.ab"], changed.Written.Order(StringComparer.Ordinal));
        Assert.True(again.UpToDate);
    }

    [Fact]
    public void ASheetInABundleHoldsItsTextureSpritesAndClips()
    {
        _tree.Build();
        using var host = new EngineHost();

        var load = AssetBundle.LoadAsync(Path.Combine(_tree.Output, "res/ui/skin.ab"), host);
        // Loading needs the host to run, so the host is driven until the load reports that it is
        // done.
        Assert.True(host.RunUntil(() => load.IsDone));

        // One sheet entry in the recipe unfolds into six assets, and the comparison also fixes
        // their order by name.
        Assert.Equal(
            [("Lantern", BundleAssetType.Clip), ("Lantern_0", BundleAssetType.Sprite), ("Lantern_1", BundleAssetType.Sprite),
             ("Lantern_2", BundleAssetType.Sprite), ("Panel", BundleAssetType.Sprite), ("Skin", BundleAssetType.Texture)],
            load.Result!.Assets.Select(a => (a.Name, a.Type)));
    }

    /// <summary>
    /// Some cases turn on sums: borders of 5 and 5 do not fit a width of 8, and a sequence from 1
    /// with count 2 ends at 3 in a clip of 2 frames. Run_1 clashes because the clip Run makes a
    /// sprite of that name for its second frame.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": [ { "name": "A", "size": [8, 8], "painter": "brush" } ] }""", "sprite 'A' names the painter 'brush'; known are: panel, lantern")]
    [InlineData("""{ "sprites": [ { "name": "A", "size": [8, 8], "painter": "panel", "border": [5, 0, 5, 0] } ] }""", "sprite 'A': \"border\" must be")]
    [InlineData("""{ "sprites": [ { "name": "A", "size": [0, 8], "painter": "panel" } ] }""", "sprite 'A' needs a \"size\"")]
    [InlineData("""{ "sprites": [ { "name": "A", "size": [8, 8], "painter": "panel", "style": { "glitter": 1 } } ] }""", "style does not suit the painter 'panel'")]
    [InlineData("""{ "sprites": [ { "name": "A", "size": [8, 8], "painter": "panel", "style": { "trim": "gold" } } ] }""", "Expected a colour")]
    [InlineData("""{ "clips": [ { "name": "Run", "size": [8, 8], "painter": "lantern", "frames": 2, "frameRate": 8, "sequences": [ { "name": "Tail", "start": 1, "count": 2 } ] } ] }""", "the sequence 'Tail'")]
    [InlineData("""{ "clips": [ { "name": "Run", "size": [8, 8], "painter": "lantern", "frames": 2, "frameRate": 0 } ] }""", "clip 'Run' needs a \"frameRate\"")]
    [InlineData("""{ "sprites": [ { "name": "Run_1", "size": [8, 8], "painter": "panel" } ], "clips": [ { "name": "Run", "size": [8, 8], "painter": "lantern", "frames": 2, "frameRate": 8 } ] }""", "'Run_1' is used twice")]
    [InlineData("""{ }""", "has no sprites and no clips")]
    [InlineData("""{ "sprits": [] }""", "sprits")]
    public void ABadSheetFailsTheBuildNamingTheBundleTheSheetAndTheEntry(string sheet, string reason)
    {
        _tree.Write("art/skin.sheet.json", sheet);

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        // The message must lead from the recipe entry to the sheet file and on to the faulty
        // entry, so all three parts are checked.
        Assert.Contains("Bundle 'UI/Skin', asset 'Skin'", error.Message, StringComparison.Ordinal);
        Assert.Contains("skin.sheet.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APackThatWouldOverwriteACopiedBuiltinFileIsRefused()
    {
        // Files under builtin are copied to the same output folder as packs, so this one would
        // land on the path of the pack Ui/Skin.
        _tree.Write("builtin/Ui/Skin.pack", "not a pack");

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        Assert.Contains("'Ui/Skin' would overwrite builtin/Ui/Skin.pack", error.Message, StringComparison.Ordinal);
    }

    /// <summary>A pixel of a sprite by its own coordinates (from its top-left), which may reach into the padding.</summary>
    private static Color32 Pixel(Sprite sprite, int x, int y)
    {
        var texture = sprite.Texture;
        // Rows are stored from the top, four bytes a pixel. With the region at (2, 2) in a texture
        // 64 wide, pixel (-1, 20) is (22 × 64 + 1) × 4 = 5636. Coordinates must not go beyond the
        // padding, or the index reaches another row or picture.
        var i = (((sprite.Region.Y + y) * texture.Width) + sprite.Region.X + x) * 4;
        return new Color32(texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]);
    }

    /// <summary>
    /// Copies the sprite's region row by row without padding, so the result does not depend on
    /// where the packer placed it.
    /// </summary>
    private static byte[] Pixels(Sprite sprite)
    {
        var bytes = new List<byte>();
        for (var y = 0; y < sprite.Region.Height; y++)
        {
            for (var x = 0; x < sprite.Region.Width; x++)
            {
                var p = Pixel(sprite, x, y);
                bytes.AddRange([p.R, p.G, p.B, p.A]);
            }
        }

        return [.. bytes];
    }

    /// <summary>
    /// As a record it compares by value, which the padding checks need, and prints its channels in
    /// failure messages.
    /// </summary>
    private readonly record struct Color32(byte R, byte G, byte B, byte A);
}
