/*
 * Checks loading of built-in resources from a source held in memory, where a .pack file acts like
 * a folder of the assets inside it. An asset's path is the pack's path without its extension,
 * followed by the asset's name. The host is built over the shared source with a sample pack in it,
 * and some tests add more files afterwards, which the next load has to find. EveryKind pairs asset
 * types with names in the sample pack and feeds both theories.
 */
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Tests.Bundles;

namespace Morrowfenwick.Engine.Tests.Resources;

public sealed class BuiltinResourcesTests : IDisposable
{
    private readonly MemoryResourceSource _files = new MemoryResourceSource()
        .Add("Art/Sample.pack", SampleBundles.EveryKind().ToArray());

    private readonly EngineHost _host;

    public BuiltinResourcesTests()
    {
        _host = new EngineHost(new EngineHostOptions { Resources = _files });
    }

    public static TheoryData<Type, string> EveryKind => new()
    {
        { typeof(ObjectTemplate), "NPCObject" },
        { typeof(Texture), "atlas" },
        { typeof(Sprite), "walk_0" },
        { typeof(SpriteClip), "walk" },
        { typeof(AudioClip), "click" },
        { typeof(FontFace), "Latin" },
        { typeof(ShaderAsset), "Tint" },
        { typeof(TextAsset), "notes" },
    };

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void APackServesEveryKindABundleHolds(Type type, string name)
    {
        var asset = _host.Resources.Load("Art/Sample/" + name, type);

        Assert.IsType(type, asset);
        // A second load must give back the same object, not an equal copy, since other assets and
        // callers share it.
        Assert.Same(asset, _host.Resources.Load("Art/Sample/" + name, type));
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void AMissingAssetOfAnyKindIsNone(Type type, string name)
    {
        // Three ways to miss: a wrong name in a real pack, a real name in a pack that does not
        // exist, and a real name without its pack's path. They give null, and LoadAll gives an
        // empty result, with no exception.
        Assert.Null(_host.Resources.Load("Art/Sample/missing", type));
        Assert.Null(_host.Resources.Load("Art/Elsewhere/" + name, type));
        Assert.Null(_host.Resources.Load(name, type));
        Assert.Empty(_host.Resources.LoadAll("Nowhere", type));
    }

    [Fact]
    public void TheSpritesAndClipsOfAPackShareItsTexture()
    {
        var texture = _host.Resources.Load<Texture>("Art/Sample/atlas");
        var sprite = _host.Resources.Load<Sprite>("Art/Sample/walk_0")!;
        var clip = _host.Resources.Load<SpriteClip>("Art/Sample/walk")!;

        // Identity is compared, not content: loading the parts one by one must not build a second
        // texture or sprite.
        Assert.Same(texture, sprite.Texture);
        Assert.Same(sprite, clip.Sprites[0]);
        Assert.True(_host.Resources.Exists<SpriteClip>("Art/Sample/walk"));
        // The path exists but holds a clip, so asking for it as a sprite finds nothing. The type
        // is part of the lookup.
        Assert.False(_host.Resources.Exists<Sprite>("Art/Sample/walk"));
    }

    [Fact]
    public void LoadAllGivesEveryAssetOfTheTypeUnderThePath()
    {
        _files.Add("Notes/a.txt", "a")
            .Add("Notes/Deeper/b.json", "b")
            .Add("Notes/Deeper/Set.pack", new BundleWriter().AddText("x", "x"u8.ToArray()).AddText("y", "y"u8.ToArray()).ToArray())
            .Add("NotesElsewhere/c.txt", "c");

        // Files come in ordinal path order, capitals before small letters: Deeper/Set.pack,
        // Deeper/b.json, then a.txt, with the pack opened in its place. NotesElsewhere shares the
        // leading letters but is not below the folder, so "c" is missing.
        Assert.Equal(["x", "y", "b", "a"], Texts("Notes"));
        Assert.Equal(["x", "y"], Texts("Notes/Deeper/Set"));
        Assert.Equal(["a"], Texts("Notes/a"));
        Assert.Empty(_host.Resources.LoadAll<Sprite>("Notes"));
        Assert.Equal(["walk_0", "walk_1"], _host.Resources.LoadAll<Sprite>("Art").Select(s => s.Name));
    }

    [Fact]
    public void ADamagedPackFailsNamingTheFile()
    {
        _files.Add("Broken/Set.pack", "MFBD and then nothing of use"u8.ToArray());

        // The damage shows on loading, not on adding the file. The direct load throws, while the
        // asynchronous one ends in an error message, and both must name the pack.
        var error = Assert.Throws<BundleFormatException>(() => _host.Resources.Load<Sprite>("Broken/Set/frame"));
        var failed = _host.AwaitError(_host.Resources.LoadAsync<Sprite>("Broken/Set/frame"));

        Assert.Contains("Broken/Set.pack", error.Message, StringComparison.Ordinal);
        Assert.Contains("Broken/Set.pack", failed, StringComparison.Ordinal);
    }

    private IEnumerable<string> Texts(string path) => _host.Resources.LoadAll<TextAsset>(path).Select(t => t.Text);
}
