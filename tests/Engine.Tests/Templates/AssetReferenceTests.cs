/*
 * Checks how templates and scenes name assets, either as a built-in path or as a bundle and an
 * asset within it, and how those references become values on a component. Reading a template
 * checks only how a reference is written; finding the asset and checking its type happen when the
 * template is instantiated. Tests of bad form therefore expect ReadObject to throw, and tests of
 * missing assets expect Instantiate to. The constructor prepares a host with one built-in pack and
 * registers AssetHolder, and tests that need a bundle load one and put it on _host.Assets.
 */
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Tests.Bundles;

namespace Morrowfenwick.Engine.Tests.Templates;

public sealed class AssetReferenceTests : IDisposable
{
    /// <summary>
    /// One built-in reference for each single asset setting of AssetHolder, with a plain number
    /// beside them. "frames" is left out, as lists have tests of their own.
    /// </summary>
    private const string EveryBuiltinKind = """
        { "name": "Holder", "components": [ { "type": "AssetHolder", "count": 2,
          "sprite": { "builtin": "Art/Sample/walk_0" }, "clip": { "builtin": "Art/Sample/walk" },
          "texture": { "builtin": "Art/Sample/atlas" }, "font": { "builtin": "Art/Sample/Latin" },
          "sound": { "builtin": "Art/Sample/click" }, "shader": { "builtin": "Art/Sample/Tint" },
          "template": { "builtin": "Art/Sample/NPCObject" }, "notes": { "builtin": "Art/Sample/notes" } } ] }
        """;

    private readonly SampleBundles _bundles = new();
    /// <summary>
    /// The pack's path without its extension is the first part of a built-in name:
    /// "Art/Sample/walk_0" is the asset walk_0 in Art/Sample.pack.
    /// </summary>
    private readonly MemoryResourceSource _files = new MemoryResourceSource()
        .Add("Art/Sample.pack", SampleBundles.EveryKind().ToArray());

    private readonly EngineHost _host;

    public AssetReferenceTests()
    {
        _host = new EngineHost(new EngineHostOptions { Resources = _files });
        // Makes the type name "AssetHolder" known to the host, which the JSON in these tests
        // relies on.
        _host.Components.Register<AssetHolder>();
    }

    public void Dispose()
    {
        // The host goes first, before the bundle files it may have loaded from.
        _host.Dispose();
        _bundles.Dispose();
    }

    [Fact]
    public void ATemplateNamesBuiltinAssetsOfEveryKind()
    {
        var holder = Build(EveryBuiltinKind).GetComponent<AssetHolder>()!;

        var resources = _host.Resources;
        // Comparing by instance works because a repeated load of the same built-in returns the
        // same object, so the template and direct loading must share it.
        Assert.Same(resources.Load<Sprite>("Art/Sample/walk_0"), holder.Sprite);
        Assert.Same(resources.Load<SpriteClip>("Art/Sample/walk"), holder.Clip);
        Assert.Same(resources.Load<Texture>("Art/Sample/atlas"), holder.Texture);
        Assert.Same(resources.Load<FontFace>("Art/Sample/Latin"), holder.Font);
        Assert.Same(resources.Load<AudioClip>("Art/Sample/click"), holder.Sound);
        Assert.Same(resources.Load<ShaderAsset>("Art/Sample/Tint"), holder.Shader);
        Assert.Equal("NPCObject", holder.Template!.Name);
        Assert.Equal("héllo", holder.Notes!.Text);
        Assert.Equal(2, holder.Count);
    }

    [Fact]
    public void ATemplateNamesBundleAssetsThroughTheBundlesTheFacadeLends()
    {
        var bundle = _host.Await(AssetBundle.LoadAsync(_bundles.Write("sample.ab", SampleBundles.EveryKind().ToArray()), _host));
        // References find a bundle by the name it has on the shelf, "Sample", not by its file
        // name, sample.ab.
        _host.Assets.Bundles = new BundleShelf().Add("Sample", bundle);

        var holder = Build("""
            { "name": "Holder", "components": [ { "type": "AssetHolder",
              "sprite": { "bundle": "Sample", "asset": "walk_1" }, "clip": { "bundle": "Sample", "asset": "walk" },
              "sound": { "bundle": "Sample", "asset": "click" }, "template": { "bundle": "Sample", "asset": "NPCObject" } } ] }
            """).GetComponent<AssetHolder>()!;

        Assert.Equal("walk_1", holder.Sprite!.Name);
        // The clip's second frame and the sprite named directly must be one object, so a bundle
        // does not make a sprite twice.
        Assert.Same(holder.Sprite, holder.Clip!.Sprites[1]);
        Assert.Equal("click", holder.Sound!.Name);
        Assert.Equal("NPCObject", holder.Template!.Name);
    }

    /// <summary>
    /// Each row gives a setting, the field to blame, the way the message names the asset, and the
    /// reason. The asset is missing, its bundle is not loaded, or it exists with another type; a
    /// clip is not accepted for a sprite, nor a sprite for a clip.
    /// </summary>
    [Theory]
    [InlineData("\"sprite\": { \"builtin\": \"Art/Sample/missing\" }", "sprite", "the built-in 'Art/Sample/missing'", "no built-in Sprite")]
    [InlineData("\"clip\": { \"builtin\": \"Art/Sample/walk_0\" }", "clip", "the built-in 'Art/Sample/walk_0'", "of type Sprite, not SpriteClip")]
    [InlineData("\"sprite\": { \"builtin\": \"Art/Sample/walk\" }", "sprite", "the built-in 'Art/Sample/walk'", "of type SpriteClip, not Sprite")]
    [InlineData("\"sprite\": { \"bundle\": \"Elsewhere\", \"asset\": \"walk_0\" }", "sprite", "'walk_0' of the bundle 'Elsewhere'", "not loaded")]
    [InlineData("\"sprite\": { \"bundle\": \"Sample\", \"asset\": \"nothing\" }", "sprite", "'nothing' of the bundle 'Sample'", "holds no Sprite")]
    [InlineData("\"sprite\": { \"bundle\": \"Sample\", \"asset\": \"walk\" }", "sprite", "'walk' of the bundle 'Sample'", "of type SpriteClip, not Sprite")]
    [InlineData("\"template\": { \"bundle\": \"Sample\", \"asset\": \"notes\" }", "template", "'notes' of the bundle 'Sample'", "of type TextAsset, not ObjectTemplate")]
    public void AnAssetThatIsMissingOrOfAnotherTypeFailsTheBuildNamingWhereAndWhatAndBuildsNothing(
        string setting, string field, string asset, string reason)
    {
        var bundle = _host.Await(AssetBundle.LoadAsync(_bundles.Write("sample.ab", SampleBundles.EveryKind().ToArray()), _host));
        _host.Assets.Bundles = new BundleShelf().Add("Sample", bundle);
        // Reading succeeds in every row, since the references are well formed; the failure belongs
        // to Instantiate below. The component sits on a child so that the error has to give a full
        // path.
        var template = _host.Templates.ReadObject(
            $$"""{ "name": "Root", "children": [ { "name": "Child", "components": [ { "type": "AssetHolder", {{setting}} } ] } ] }""",
            "holder.json");

        var error = Assert.Throws<TemplateException>(() => template.Instantiate(_host.Scene));

        Assert.Equal("holder.json", error.Source);
        Assert.Equal("/Root/Child", error.ObjectPath);
        Assert.Equal(field, error.Field);
        Assert.Contains(asset, error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // Not even Root may remain, although nothing is wrong with that object itself.
        Assert.Empty(_host.Scene.Roots);
    }

    [Fact]
    public void AListSettingNamesItsAssetsInOrderAndACopyKeepsItsOwnList()
    {
        var original = Build("""
            { "name": "Holder", "components": [ { "type": "AssetHolder",
              "frames": [ { "builtin": "Art/Sample/walk_1" }, { "builtin": "Art/Sample/walk_0" }, { "builtin": "Art/Sample/walk_1" } ] } ] }
            """);
        var holder = original.GetComponent<AssetHolder>()!;

        var copy = original.Instantiate().GetComponent<AssetHolder>()!;
        // Writes into the copy's array. If both holders shared it, the original's first frame
        // would now be walk_0 as well.
        copy.Frames![0] = holder.Frames![1];

        Assert.Equal(["walk_1", "walk_0", "walk_1"], holder.Frames!.Select(f => f.Name));
        Assert.Same(_host.Resources.Load<Sprite>("Art/Sample/walk_1"), holder.Frames[0]);
        Assert.Equal("walk_0", copy.Frames[0].Name);
    }

    /// <summary>
    /// A single reference in place of a list, and a bare string among references, are faults of
    /// form, so they show before anything is built.
    /// </summary>
    [Theory]
    [InlineData("\"frames\": { \"builtin\": \"Art/Sample/walk_0\" }", "Expected a list of asset references")]
    [InlineData("\"frames\": [ { \"builtin\": \"Art/Sample/walk_0\" }, \"walk_1\" ]", "Expected an asset reference")]
    public void AListSettingThatIsNotAListOfReferencesFailsWhenTheTemplateIsRead(string setting, string reason)
    {
        var error = Assert.Throws<TemplateException>(() => _host.Templates.ReadObject(
            $$"""{ "name": "A", "components": [ { "type": "AssetHolder", {{setting}} } ] }""", "a.json"));

        Assert.Equal("frames", error.Field);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OneMissingAssetOfAListFailsTheBuildNamingIt()
    {
        // The first reference is good and only the second is missing, so a list must be complete
        // or the whole build fails.
        var template = _host.Templates.ReadObject(
            """{ "name": "A", "components": [ { "type": "AssetHolder", "frames": [ { "builtin": "Art/Sample/walk_0" }, { "builtin": "Art/Sample/gone" } ] } ] }""",
            "a.json");

        var error = Assert.Throws<TemplateException>(() => template.Instantiate(_host.Scene));

        Assert.Equal("frames", error.Field);
        Assert.Contains("Art/Sample/gone", error.Message, StringComparison.Ordinal);
        Assert.Empty(_host.Scene.Roots);
    }

    [Fact]
    public void ABundleAssetBeforeTheFacadeHasStartedFailsSayingSo()
    {
        var template = _host.Templates.ReadObject(
            """{ "name": "A", "components": [ { "type": "AssetHolder", "sprite": { "bundle": "Sample", "asset": "walk_0" } } ] }""", "a.json");

        // No shelf has been put on _host.Assets in this test, so the message must say that bundles
        // are not loaded yet, not that this one is missing.
        var error = Assert.Throws<TemplateException>(() => template.Instantiate(_host.Scene));

        Assert.Contains("no bundles are loaded yet", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A reference holds either "builtin" alone or "bundle" together with "asset". The rows break
    /// this with a bare string, half a pair, both forms at once, an empty or non-text name, an
    /// unknown key and a repeated key.
    /// </summary>
    [Theory]
    [InlineData("\"Art/Sample/walk_0\"", "Expected an asset reference")]
    [InlineData("{ \"bundle\": \"Sample\" }", "Not an asset reference")]
    [InlineData("{ \"builtin\": \"a/b\", \"bundle\": \"Sample\", \"asset\": \"walk_0\" }", "Not an asset reference")]
    [InlineData("{ \"builtin\": \"\" }", "must be a string that is not empty")]
    [InlineData("{ \"builtin\": 3 }", "must be a string that is not empty")]
    [InlineData("{ \"path\": \"a/b\" }", "has no key \"path\"")]
    [InlineData("{ \"builtin\": \"a/b\", \"builtin\": \"a/c\" }", "\"builtin\" is given twice")]
    public void AReferenceThatIsNotWrittenRightFailsWhenTheTemplateIsRead(string reference, string reason)
    {
        var error = Assert.Throws<TemplateException>(() => _host.Templates.ReadObject(
            $$"""{ "name": "A", "components": [ { "type": "AssetHolder", "sprite": {{reference}} } ] }""", "a.json"));

        Assert.Equal("/A", error.ObjectPath);
        Assert.Equal("sprite", error.Field);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ACopyOfALiveObjectSharesItsAssetsEvenThoseMadeByCode()
    {
        var original = Build(EveryBuiltinKind);
        var holder = original.GetComponent<AssetHolder>()!;
        // This texture comes from no pack or bundle and so has no name to look it up by. The copy
        // can have it only if the instance itself is handed over.
        holder.Texture = Texture.Solid("made", Color.Red);

        var copy = original.Instantiate().GetComponent<AssetHolder>()!;

        Assert.NotSame(holder, copy);
        Assert.Same(holder.Sprite, copy.Sprite);
        Assert.Same(holder.Clip, copy.Clip);
        Assert.Same(holder.Texture, copy.Texture);
        Assert.Equal(2, copy.Count);
    }

    [Fact]
    public void ASceneThatNamesAMissingAssetLeavesTheCurrentSceneInPlace()
    {
        // In Bad a sound object precedes the broken one, so the test can tell whether part of the
        // scene was built before the failure.
        _files.Add("Scenes/Good.scene.json", """{ "objects": [ { "name": "Here", "components": [ { "type": "AssetHolder", "sprite": { "builtin": "Art/Sample/walk_0" } } ] } ] }""")
            .Add("Scenes/Bad.scene.json", """{ "objects": [ { "name": "Fine" }, { "name": "Broken", "components": [ { "type": "AssetHolder", "sprite": { "builtin": "Art/Sample/gone" } } ] } ] }""");
        _host.Scenes.Load("Good");
        var here = _host.Scene.Find("/Here")!;
        // The log line must name the scene, its file, the object and the field; the asset's own
        // name is checked on the exception.
        using (ExpectedLog.Error("The scene 'Bad' cannot be built: Scenes/Bad.scene.json, object '/Broken', field 'sprite'"))
        {
            var error = Assert.Throws<InvalidOperationException>(() => _host.Scenes.Load("Bad"));
            // Destruction waits for the end of a step, so one is run to bring out any pending
            // removal of the old scene before the checks below.
            _host.Step(1f / 60f);

            Assert.Contains("Art/Sample/gone", error.Message, StringComparison.Ordinal);
        }

        Assert.False(here.IsDestroyed);
        Assert.Null(_host.Scene.Find("/Fine"));
        Assert.Equal("Good", _host.Scenes.ActiveScene);
    }

    /// <summary>Templates from bundles arrive by download: whatever a reference holds, the answer is a template error or a build.</summary>
    [FsCheck.Xunit.Property(MaxTest = 1000)]
    public bool AnyReferenceTextReadsAndBuildsOrFailsAsATemplateErrorLeavingNothingBehind(byte[] picks)
    {
        // Lone commas stay out: a comma before a closing brace is the reader's JSON handling, not a reference.
        string[] fragments =
        [
            "{", "}", "[", "]", ":", "null", "3", "\"\"", "\"builtin\"", "\"bundle\"", "\"asset\"", "\"path\"",
            "\"Art/Sample/walk_0\"", "\"Art/Sample/walk\"", "\"Sample\"", "\"walk_1\"", "\"../../etc\"",
            "\"bundle\": \"Sample\", \"asset\": ", "\"builtin\": \"Art/Sample/walk\", \"asset\": ",
        ];
        // Each byte picks one of the 19 fragments by its remainder, so 19 gives "{" again. The
        // bytes 0, 8, 4, 12, 1 spell a good reference to the built-in walk_0, while an empty array
        // leaves the setting without a value.
        var reference = string.Concat(picks.Select(p => fragments[p % fragments.Length]));
        var json = $$"""{ "name": "A", "components": [ { "type": "AssetHolder", "sprite": {{reference}} } ] }""";
        // Counted first, so the result depends only on what this input leaves in the scene.
        var before = _host.Scene.Roots.Count;
        // Only a TemplateException that names "a.json" as its source is accepted as a failure;
        // another exception leaves the method and fails the property.
        try
        {
            var built = _host.Templates.ReadObject(json, "a.json").Instantiate(_host.Scene);
            built.Destroy();
            // Destroy only marks the object. Without this call a successful build would still be
            // among the roots when they are counted.
            _host.Scene.ProcessDestruction();
        }
        catch (TemplateException e) when (e.Source == "a.json")
        {
        }

        return _host.Scene.Roots.Count == before;
    }

    /// <summary>
    /// Reads the JSON under the source name "holder.json", builds it in the host's scene and
    /// returns the root object. Faults of form and missing assets both surface here as exceptions,
    /// so it suits only templates that are meant to succeed.
    /// </summary>
    private Morrowfenwick.Engine.Scene.SceneObject Build(string json) => _host.Templates.ReadObject(json, "holder.json").Instantiate(_host.Scene);
}
