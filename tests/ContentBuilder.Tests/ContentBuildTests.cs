/*
 * The tests run ContentBuild over a content folder and check what it reports (Written, Removed,
 * UpToDate, Lines) and what it leaves on disk. Most use the small temporary ContentTree, change
 * one input between builds and compare outcomes, with Snapshot proving which files kept their
 * bytes and write times. The others build the repository's own content, found by
 * RepositoryContent, into the temporary output and load the result through an EngineHost. For
 * those, Load, Bundle and Await form a chain: open a bundle, request an asset, and run the host
 * until the operation is done.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.ContentBuilder.Tests;

public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no case sees another's folders, and
    /// Dispose deletes them after each one.
    /// </summary>
    private readonly ContentTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void ASecondRunOnUnchangedInputWritesNothingAndSaysUpToDate()
    {
        var first = _tree.Build();
        // Taken between the two builds, and holding write times as well as bytes, so a second run
        // that rewrote a file with identical content would still fail the last assertion.
        var before = Snapshot(_tree.Output);

        var second = _tree.Build();

        // Ordinal order puts capitals first, hence "Builtin" and "Data" before "datas_1.zip". The
        // number in an archive name follows its file count: one script gives scripts_1.zip, and a
        // tree without tables still yields tables_0.zip.
        Assert.Equal(
            ["Builtin/Scenes/Start.scene.json", "Data/datas/Npcs.xml", "Data/scripts/Main.lua", "datas_1.zip", "files.txt", "res/audios/20001.ab", "res/prefabs/object/bulletobject.ab",
             "res/prefabs/object/npcobject.ab", "res/res", "res/shaders.ab", "scripts_1.zip", "tables_0.zip", "version.txt"],
            first.Written.Order(StringComparer.Ordinal));
        Assert.True(second.UpToDate);
        Assert.Equal("up to date", second.Lines[^1]);
        Assert.All(second.Lines.Where(l => l.StartsWith("res/", StringComparison.Ordinal)), l => Assert.EndsWith("up to date", l, StringComparison.Ordinal));
        Assert.Equal(before, Snapshot(_tree.Output));
    }

    [Fact]
    public void TheSameInputsGiveTheSameBytesInAnotherFolder()
    {
        _tree.Build();
        // A sibling of the output folder under the same temporary root, so the two builds share
        // their inputs but no earlier output or state.
        var elsewhere = _tree.Output + "-again";

        _tree.Build(elsewhere);

        // Only keys and bytes are compared, because write times differ between two builds. The
        // state file is left out, so its content may depend on the folder or the run.
        Assert.Equal(
            Snapshot(_tree.Output).Where(f => f.Key != BuildState.FileName).Select(f => (f.Key, f.Value.Bytes)),
            Snapshot(elsewhere).Where(f => f.Key != BuildState.FileName).Select(f => (f.Key, f.Value.Bytes)));
        Directory.Delete(elsewhere, recursive: true);
    }

    [Fact]
    public void ChangingOneInputRebuildsOnlyWhatDependsOnIt()
    {
        // Each later build starts from the output of the one before, so every Written list shows
        // the effect of just the latest edit.
        _tree.Build();

        _tree.Write("npc.template.json", """{ "name": "NPCObject", "scale": [2, 2] }""");
        var template = _tree.Build();
        // One more space between the braces is enough: the shader means the same, but its source
        // bytes differ.
        _tree.Write("plain.frag", "void main() { }");
        var shader = _tree.Build();
        _tree.Write("bundles.json", ContentTree.Recipes.Replace("\"dependencies\": [ \"Shaders\" ]", "\"dependencies\": []", StringComparison.Ordinal));
        var dependencies = _tree.Build();

        // The file list carries every bundle's digest, so it follows any bundle that changes.
        Assert.Equal(["res/prefabs/object/npcobject.ab", "files.txt"], template.Written);
        Assert.Equal(["res/shaders.ab", "files.txt"], shader.Written);
        // Dropping the dependency changes res/res, the manifest, and not the bundle that declared
        // it. BulletObject is therefore reported as "unchanged" below and is missing from Written.
        Assert.Equal(["res/res", "files.txt"], dependencies.Written);
        Assert.Contains(dependencies.Lines, l => l.StartsWith("res/prefabs/object/bulletobject.ab", StringComparison.Ordinal) && l.EndsWith("unchanged", StringComparison.Ordinal));
    }

    [Fact]
    public void ABundleWhoseRecipeIsGoneIsRemovedAndAFileDeletedByHandIsMadeAgain()
    {
        _tree.Build();
        File.Delete(Path.Combine(_tree.Output, "res/shaders.ab"));
        // Cutting out the last recipe leaves a comma after the Shaders entry, so this case also
        // relies on the recipe reader accepting a trailing comma.
        _tree.Write("bundles.json", ContentTree.Recipes.Replace(
            """{ "name": "Audios/20001", "assets": [ { "name": "20001", "kind": "sound", "synth": "click" } ] }""", string.Empty, StringComparison.Ordinal));

        var outcome = _tree.Build();

        Assert.Equal(["res/audios/20001.ab"], outcome.Removed);
        Assert.False(File.Exists(Path.Combine(_tree.Output, "res/audios/20001.ab")));
        // The shader bundle returns because its file is gone, although its inputs are the same.
        // The manifest and the file list are rewritten because the set of bundles has shrunk.
        Assert.Equal(["files.txt", "res/res", "res/shaders.ab"], outcome.Written.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void WhatAKilledBuildLeftHalfWrittenIsRemovedAndTheBuildIsNotCalledUpToDate()
    {
        _tree.Build();
        var before = Snapshot(_tree.Output);
        // A kill during a write leaves the temporary file of that write, and no record of it.
        File.WriteAllBytes(Path.Combine(_tree.Output, "res/shaders.ab.partial"), [1, 2, 3]);
        // No source or finished output named Next.scene.json exists, so the leftover has to be
        // recognised by its ending and not by a known output beside it.
        File.WriteAllBytes(Path.Combine(_tree.Output, "Builtin/Scenes/Next.scene.json.partial"), [4]);
        File.WriteAllBytes(Path.Combine(_tree.Output, ".content-build.json.partial"), [5]);

        var outcome = _tree.Build();

        // Removing leftovers alone is enough to make UpToDate false, even though Written stays
        // empty.
        Assert.False(outcome.UpToDate);
        Assert.Equal([".content-build.json.partial", "Builtin/Scenes/Next.scene.json.partial", "res/shaders.ab.partial"],
            outcome.Removed.Order(StringComparer.Ordinal));
        Assert.Empty(outcome.Written);
        Assert.Contains("res/shaders.ab.partial: removed, left by an interrupted build", outcome.Lines);
        // The snapshot covers the whole output folder, state file included, so cleaning up must
        // leave the write time of every finished file alone.
        Assert.Equal(before, Snapshot(_tree.Output));
        Assert.True(_tree.Build().UpToDate);
    }

    [Fact]
    public void ADamagedStateFileOnlyCostsAFullCheck()
    {
        _tree.Build();
        // With the record unreadable, the build has to compare against the files themselves. They
        // match, so the outcome is still up to date, but lines end in "unchanged" where a run with
        // a good record says "up to date".
        File.WriteAllText(Path.Combine(_tree.Output, BuildState.FileName), "{ not json");

        var outcome = _tree.Build();

        Assert.True(outcome.UpToDate);
        Assert.Contains(outcome.Lines, l => l.EndsWith("unchanged", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row is valid JSON with an unregistered component type; the second lacks its
    /// closing brace. They fail at different stages, yet both must carry the same bundle and asset
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "NPCObject", "components": [ { "type": "Nothing" } ] }""", "asset 'NPCObject'", "'Nothing' is not registered")]
    [InlineData("""{ "name": "NPCObject" """, "asset 'NPCObject'", "Not valid JSON")]
    public void ABadSourceFailsTheBuildNamingTheBundleAndTheAsset(string template, string where, string reason)
    {
        _tree.Write("npc.template.json", template);

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        // The bundle is named as the recipe spells it, not by its lower-case output path, so the
        // message can be searched for in bundles.json.
        Assert.Contains("Bundle 'Prefabs/Object/NPCObject', " + where, error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a text replacement in ContentTree.Recipes, so the find text must match its
    /// spacing exactly; otherwise the recipes stay valid and nothing is thrown. The "Fonts" row
    /// shows that a dependency is resolved to its output name, fonts.ab, before it is looked up,
    /// and the "colour" row that an unknown property is refused.
    /// </summary>
    [Theory]
    [InlineData("\"kind\": \"template\", \"file\": \"npc.template.json\"", "\"kind\": \"picture\", \"file\": \"npc.template.json\"", "unknown kind 'picture'")]
    [InlineData("\"file\": \"npc.template.json\"", "\"file\": \"../outside.json\"", "outside the content folder")]
    [InlineData("\"file\": \"npc.template.json\"", "\"file\": \"gone.json\"", "'gone.json', which does not exist")]
    [InlineData("\"synth\": \"click\"", "\"synth\": \"bell\"", "no synthesized sound 'bell'")]
    [InlineData("\"dependencies\": [ \"Shaders\" ]", "\"dependencies\": [ \"Fonts\" ]", "depends on 'fonts.ab', which no recipe builds")]
    [InlineData("\"name\": \"Shaders\"", "\"name\": \"Shaders\", \"colour\": 1", "colour")]
    public void ABadRecipeFailsTheBuildWithItsReason(string find, string replace, string reason)
    {
        _tree.Write("bundles.json", ContentTree.Recipes.Replace(find, replace, StringComparison.Ordinal));

        var error = Assert.Throws<RecipeException>(() => _tree.Build());

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGamesContentBuildsIntoBundlesTheEngineLoads()
    {
        var content = RepositoryContent();
        using var host = new EngineHost();

        // The real content is only read; the output goes to the temporary tree, so the repository
        // stays untouched.
        var outcome = new ContentBuild(content, _tree.Output).Run();

        Assert.DoesNotContain(outcome.Lines, l => l.Contains("failed", StringComparison.Ordinal));
        var res = Path.Combine(_tree.Output, "res");
        // The manifest is itself an asset in a bundle called "res" inside the folder "res", hence
        // the doubled name.
        var manifest = Load<BundleManifest>(host, Path.Combine(res, "res"), BundleManifest.AssetName);
        Assert.Contains("prefabs/object/npcobject.ab", manifest.AllBundles);
        // Manifest entries are paths relative to the res folder. The second argument makes a
        // failure name the missing bundle.
        Assert.All(manifest.AllBundles, b => Assert.True(File.Exists(Path.Combine(res, b)), b));
        foreach (var name in new[] { "NPCObject", "BulletObject", "EffectObject" })
        {
            // The templates hold the game's components, which the game's own tests read; here it is enough that they are there.
            Assert.True(Bundle(host, Path.Combine(res, "prefabs/object", name.ToLowerInvariant() + ".ab")).Contains(name, typeof(ObjectTemplate)), name);
        }

        var fonts = Bundle(host, Path.Combine(res, "fonts.ab"));
        var faces = Await(host, fonts.LoadAllAssetsAsync<FontFace>());
        // The size bound tells a complete font from a stub or a small fallback registered under
        // the same name.
        Assert.Contains(faces, f => f.Name == "FZZZHONGHJW" && f.Data.Length > 1_000_000);
        Assert.Equal(2, faces.Count);
        var click = Load<AudioClip>(host, Path.Combine(res, "audios/20001.ab"), "20001");
        var hit = Load<AudioClip>(host, Path.Combine(res, "audios/hit_attack1.ab"), "Hit_Attack1");
        Assert.InRange(click.Length, 0.02f, 0.1f);
        Assert.InRange(hit.Length, 0.1f, 0.5f);
        // Proves the sound is not near silence. Widening to int first matters for 16-bit samples,
        // where Math.Abs on a short of -32768 would overflow.
        Assert.Contains(hit.Samples, s => Math.Abs((int)s) > 10_000);
        var shaders = Await(host, Bundle(host, Path.Combine(res, "shaders.ab")).LoadAllAssetsAsync<ShaderAsset>());
        Assert.Contains("flashAmount", Assert.Single(shaders).FragmentSource, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGamesUiPackagesRegisterWithTheirFontAndBuildEveryComponent()
    {
        new ContentBuild(RepositoryContent(), _tree.Output).Run();
        using var host = new EngineHost();
        var folder = Path.Combine(_tree.Output, "res", "uipackages");
        var main = Bundle(host, Path.Combine(folder, "main_desc_bundle.ab"));
        var resDescription = Bundle(host, Path.Combine(folder, "res_desc_bundle.ab"));
        var resResources = Bundle(host, Path.Combine(folder, "res_res_bundle.ab"));
        var canvas = host.Scene.Create("UICanvas");
        canvas.AddComponent<Canvas>();

        // Main comes from a single bundle, while Res is split into a description bundle and a
        // resource bundle that must be registered together.
        var packages = new[] { host.UiPackages.AddPackage(main), host.UiPackages.AddPackage(resDescription, resResources) };
        // Set before any component is created, since the texts built below are expected to resolve
        // to this font.
        host.UiPackages.DefaultFont = "Alata-Regular";

        Assert.Equal(["Main", "Res"], packages.Select(p => p.Name));
        foreach (var package in packages)
        {
            foreach (var component in package.ComponentNames)
            {
                var built = package.CreateObject(component, canvas);
                // Inactive children are included, so texts on hidden pages or states are checked
                // too.
                Assert.All(built.GetComponentsInChildren<UiText>(includeInactive: true),
                    text => Assert.Equal("Alata-Regular", text.ChainInUse!.Primary.Name));
            }
        }

        var latin = Assert.IsType<FontFace>(main.LoadAsset("Alata-Regular", typeof(FontFace)));
        // The packaged Alata-Regular must equal the installed DejaVu Sans byte for byte, so the
        // machine running this test needs that font at this path.
        Assert.Equal(File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"), latin.Data);
    }

    [Theory]
    [InlineData("Prefabs/UI/LoadingPanel")]
    [InlineData("Prefabs/UI/LoginPanel")]
    [InlineData("Prefabs/UI/DebugConsole")]
    public void TheScreenTemplatesOfTheBuiltinResourcesBuildWithTheirArt(string path)
    {
        new ContentBuild(RepositoryContent(), _tree.Output).Run();
        // The built Builtin folder is the host's resource source here, so templates are found by
        // resource path and no bundle is opened.
        using var host = new EngineHost(new EngineHostOptions { Resources = new FolderResourceSource(Path.Combine(_tree.Output, "Builtin")) });

        var template = host.Resources.Load<ObjectTemplate>(path);
        var built = template!.Instantiate(host.Scene);

        // Takes the part after the last slash: in "Prefabs/UI/LoadingPanel" that slash is at index
        // 10, so the slice from 11 gives "LoadingPanel".
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], built.Name);
        // Images without a sprite are allowed and skipped; those with one must draw from the
        // Screens texture.
        Assert.All(built.GetComponentsInChildren<UiImage>(includeInactive: true).Where(i => i.Sprite is not null),
            image => Assert.Equal("Screens", image.Sprite!.Texture.Name));
    }

    [Fact]
    public void EveryRoleBulletEffectAndMapOfTheDesignDataHasItsArtAndEveryEffectItsSound()
    {
        var content = RepositoryContent();
        using var host = new EngineHost();
        new ContentBuild(content, _tree.Output).Run();
        var res = Path.Combine(_tree.Output, "res");
        var data = Path.Combine(content, "datas");
        // A missing attribute ends the test with a null reference, so every attribute read below
        // is required in the design data.
        string Attribute(System.Xml.Linq.XElement e, string name) => e.Attribute(name)!.Value;

        // The design data drives the loops, so a new role, bullet, effect or map is covered as
        // soon as its row is added, and fails here until its art is built.
        foreach (var role in System.Xml.Linq.XDocument.Load(Path.Combine(data, "Npcs.xml")).Descendants("npc"))
        {
            var id = Attribute(role, "id");
            var bundle = Bundle(host, Path.Combine(res, "prefabs/character", id + ".ab"));
            Assert.True(bundle.Contains(id, typeof(ObjectTemplate)), id);
            foreach (var action in new[] { "idle", "run", "attack", "skill", "beAttacked" })
            {
                // Clip names join the id and the action, so a role with id 7 needs 7_idle, 7_run,
                // 7_attack, 7_skill and 7_beAttacked.
                var clip = Await(host, bundle.LoadAssetAsync<Engine.Clips.SpriteClip>(id + "_" + action));
                Assert.True(clip.Sprites.Count >= 4, $"{id}_{action} has {clip.Sprites.Count} frames");
            }
        }

        foreach (var bullet in System.Xml.Linq.XDocument.Load(Path.Combine(data, "Bullets.xml")).Descendants("bullet"))
        {
            var resource = Attribute(bullet, "resource");
            // File names are lower-case while the asset inside keeps the spelling of the design
            // data, so only the path is lowered.
            Assert.True(Bundle(host, Path.Combine(res, "prefabs/bullet", resource.ToLowerInvariant() + ".ab")).Contains(resource, typeof(ObjectTemplate)), resource);
            // For bullets the sound bundle only has to exist; effect sounds below are also loaded
            // and measured.
            Assert.True(File.Exists(Path.Combine(res, "audios", Attribute(bullet, "sound").ToLowerInvariant() + ".ab")), Attribute(bullet, "sound"));
        }

        foreach (var effect in System.Xml.Linq.XDocument.Load(Path.Combine(data, "Effects.xml")).Descendants("effect"))
        {
            var resource = Attribute(effect, "resource");
            Assert.True(Bundle(host, Path.Combine(res, "prefabs/effect", resource.ToLowerInvariant() + ".ab")).Contains(resource, typeof(ObjectTemplate)), resource);
            var sound = Load<AudioClip>(host, Path.Combine(res, "audios", Attribute(effect, "sound").ToLowerInvariant() + ".ab"), Attribute(effect, "sound"));
            Assert.InRange(sound.Length, 0.1f, 1.5f);
        }

        // Maps and dungeons both name an atlas, and each atlas is looked up in the same
        // prefabs/map folder.
        var atlases = System.Xml.Linq.XDocument.Load(Path.Combine(data, "Maps.xml")).Descendants("map")
            .Concat(System.Xml.Linq.XDocument.Load(Path.Combine(data, "Dungeons.xml")).Descendants("dungeon"))
            .Select(e => Attribute(e, "atlas"));
        foreach (var atlas in atlases)
        {
            Assert.True(Bundle(host, Path.Combine(res, "prefabs/map", atlas.ToLowerInvariant() + ".ab")).Contains(atlas, typeof(ObjectTemplate)), atlas);
        }

        Assert.InRange(Load<AudioClip>(host, Path.Combine(res, "audios/20000.ab"), "20000").Length, 0.2f, 0.6f);
    }

    [Fact]
    public void ComponentsOfTheGameThatTheListNamesPassAndTheEngineComponentsBesideThemAreStillChecked()
    {
        _tree.Write("gamecomponents.json", """{ "components": [ "CSwf" ] }""");
        // CSwf carries a "clips" setting the builder has no component to check against, and
        // appears on the root and on a child. Listing the name must let both through.
        _tree.Write("npc.template.json", """
            { "name": "NPCObject", "components": [ { "type": "CSwf", "clips": [ { "bundle": "X", "asset": "x_idle" } ] } ],
              "children": [ { "name": "Shadow", "components": [ { "type": "CSwf" }, { "type": "SpriteRenderer", "sortingOrder": 2 } ] } ] }
            """);
        _tree.Build();

        // The listed CSwf stands first, so this fails only if checking goes on to the engine
        // component after it; "high" is no number for sortingOrder.
        _tree.Write("npc.template.json", """{ "name": "NPCObject", "components": [ { "type": "CSwf" }, { "type": "SpriteRenderer", "sortingOrder": "high" } ] }""");
        var badSetting = Assert.Throws<RecipeException>(() => _tree.Build());
        // One extra letter makes the name unlisted, which shows the list is matched by exact name
        // and does not switch the registration check off.
        _tree.Write("npc.template.json", """{ "name": "NPCObject", "components": [ { "type": "CSwiff" } ] }""");
        var unlisted = Assert.Throws<RecipeException>(() => _tree.Build());

        Assert.Contains("SpriteRenderer setting is not valid", badSetting.Message, StringComparison.Ordinal);
        Assert.Contains("'CSwiff' is not registered", unlisted.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the drive root, where Parent is null, and
    /// returns the nearest "content" folder.
    /// </summary>
    private static string RepositoryContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "content");
            // The recipe file must be present, so an unrelated folder that happens to be called
            // "content" is passed over.
            if (File.Exists(Path.Combine(content, RecipeReader.FileName)))
            {
                return content;
            }
        }

        throw new InvalidOperationException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    private static T Load<T>(EngineHost host, string path, string name)
        where T : class => Await(host, Bundle(host, path).LoadAssetAsync<T>(name));

    private static AssetBundle Bundle(EngineHost host, string path) => Await(host, AssetBundle.LoadAsync(path, host));

    /// <summary>
    /// Operations finish only while the host runs, so the host is driven until IsDone. A wait that
    /// never completes and an operation that fails are separate assertions, and the second shows
    /// the operation's own error.
    /// </summary>
    private static T Await<T>(EngineHost host, AsyncOperation<T> operation)
    {
        Assert.True(host.RunUntil(() => operation.IsDone));
        Assert.True(operation.Succeeded, operation.Error);
        return operation.Result!;
    }

    /// <summary>
    /// Keys are relative paths with forward slashes, so snapshots of different folders and
    /// platforms compare. Bytes are held as hex text because arrays in a tuple would compare by
    /// reference and never be equal.
    /// </summary>
    private static Dictionary<string, (string Bytes, DateTime Written)> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .ToDictionary(
                f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'),
                f => (Convert.ToHexString(File.ReadAllBytes(f)), File.GetLastWriteTimeUtc(f)));
}
