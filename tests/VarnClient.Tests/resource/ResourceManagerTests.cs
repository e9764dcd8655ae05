/*
 * Checks the resource facade through its snapshots, local files, built-in assets, bundle loads and
 * manifest. Tests that need bundles build a ResourceScene, whose constructor writes the manifest,
 * starts the client and waits until the facade has read it; the others set up a ClientScene and
 * may construct the manager directly. Bundle requests are answered through callbacks in later
 * frames, so a test sets a flag in the callback and steps frames until it is set before asserting.
 * Snapshot tests share the files snapshot_a.txt, snapshot_b.txt and diff.txt under Util.DataPath.
 */
using System.Numerics;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.Engine.Ui;
using VarnClient.Manager;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class ResourceManagerTests
{
    /// <summary>
    /// The single explicit snapshot is taken before the load, so DiffSnapshot has to look at the
    /// current bundles itself to find late.ab. The manifest bundle "res" is in both states and
    /// therefore stays out of the diff.
    /// </summary>
    [Fact]
    public void DiffSnapshotListsTheBundlesLoadedSinceTheFirstSnapshot()
    {
        using var client = new ResourceScene(f => f.Add("late.ab", BundleFolder.Texts("a")));
        using var remaining = ExpectedLog.Error("Remain file:>>>late.ab");
        // Lists left in the data folder would become the base of the comparison, so they go first.
        client.Resources.ClearSnapshot();
        client.Resources.TakeSnapshot();
        var answered = false;
        client.Resources.LoadAssetAsync<TextAsset>("Late", ["a"], _ => answered = true);
        Assert.True(client.StepUntil(() => answered));

        client.Resources.DiffSnapshot();

        Assert.Equal(["late.ab"], File.ReadAllLines(Util.DataPath + "diff.txt"));
        Assert.Equal(1, remaining.Count);
        client.Resources.ClearSnapshot();
        Assert.False(File.Exists(Util.DataPath + "snapshot_a.txt") || File.Exists(Util.DataPath + "snapshot_b.txt")
            || File.Exists(Util.DataPath + "diff.txt"));
    }

    /// <summary>
    /// With equal lists there is nothing to report, and diff.txt is left untouched rather than
    /// emptied: a reader may find a diff from an earlier run.
    /// </summary>
    [Fact]
    public void DiffSnapshotWithoutDifferencesLeavesAnOlderDiffAlone()
    {
        using var client = new ResourceScene(_ => { });
        client.Resources.TakeSnapshot();
        client.Resources.TakeSnapshot();
        File.WriteAllText(Util.DataPath + "diff.txt", "older\n");

        client.Resources.DiffSnapshot();

        Assert.Equal("older\n", File.ReadAllText(Util.DataPath + "diff.txt"));
        // The manifest bundle is itself a loaded bundle, so a client that has loaded nothing else
        // still lists "res".
        Assert.Equal(["res"], File.ReadAllLines(Util.DataPath + "snapshot_b.txt"));
    }

    [Fact]
    public void ASnapshotReplacesTheOldListWholeInsteadOfWritingIntoIt()
    {
        using var client = new ResourceScene(f => f.Add("late.ab", BundleFolder.Texts("a")));
        client.Resources.ClearSnapshot();
        client.Resources.TakeSnapshot();
        // After a clear, the first call fills snapshot_a.txt and later ones snapshot_b.txt, so the
        // third call below replaces the list written here.
        client.Resources.TakeSnapshot();
        var answered = false;
        client.Resources.LoadAssetAsync<TextAsset>("Late", ["a"], _ => answered = true);
        Assert.True(client.StepUntil(() => answered));
        // The open handle tells the two ways of writing apart: after a replacement it still reads
        // the old file, while writing in place would show through it. Sharing write and delete
        // access keeps the handle from blocking either.
        using var oldList = new FileStream(Util.DataPath + "snapshot_b.txt", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        client.Resources.TakeSnapshot();

        // A list written in place is what a kill tears; the list that was there stays whole until the new one is.
        Assert.Equal("res\n", new StreamReader(oldList).ReadToEnd());
        // Sorted before comparing, so the test depends on which bundles are listed and not on
        // their order.
        Assert.Equal(["late.ab", "res"], File.ReadAllLines(Util.DataPath + "snapshot_b.txt").Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFiles(Util.DataPath, "*.partial"));
    }

    [Fact]
    public void ClearingSnapshotsAlsoRemovesWhatAnInterruptedWriteLeft()
    {
        using var client = new ResourceScene(_ => { });
        client.Resources.TakeSnapshot();
        // Stands for a write that stopped before its temporary file took the final name.
        File.WriteAllText(Util.DataPath + "snapshot_b.txt.partial", "torn");
        File.WriteAllText(Util.DataPath + "diff.txt.partial", "torn");

        client.Resources.ClearSnapshot();

        // The wildcard also matches snapshot_b.txt.partial, so this covers finished lists and torn
        // ones together.
        Assert.Empty(Directory.GetFiles(Util.DataPath, "snapshot_*"));
        Assert.Empty(Directory.GetFiles(Util.DataPath, "diff.txt*"));
    }

    /// <summary>
    /// The type argument picks the form: string gives decoded text, byte[] the raw content, and
    /// another type such as TextAsset gives null even though the file exists.
    /// </summary>
    [Fact]
    public void LocalAssetsAreReadAsBytesOrTextFromTheDataFolderOnly()
    {
        using var client = new ResourceScene(_ => { });
        Directory.CreateDirectory(Util.DataPath + "datas");
        File.WriteAllText(Util.DataPath + "datas/Npcs.xml", "<npcs>角色</npcs>");
        File.WriteAllText(Path.Combine(client.Folder.Root, "outside.txt"), "secret");

        Assert.Equal("<npcs>角色</npcs>", client.Resources.LoadLocalAsset<string>("datas/Npcs.xml"));
        // File.WriteAllText writes UTF-8 without a byte order mark, so the bytes equal the UTF-8
        // literal exactly.
        Assert.Equal("<npcs>角色</npcs>"u8.ToArray(), client.Resources.LoadLocalAsset<byte[]>("datas/Npcs.xml"));
        Assert.Null(client.Resources.LoadLocalAsset<TextAsset>("datas/Npcs.xml"));
        Assert.Null(client.Resources.LoadLocalAsset<string>("datas/Missing.xml"));
        // A missing file also gives null, so the logged refusal is what shows that the path was
        // rejected and not merely absent.
        using var refused = ExpectedLog.Error("LoadLocalAsset refuses '../outside.txt': it lies outside the data folder.");
        Assert.Null(client.Resources.LoadLocalAsset<string>("../outside.txt"));
    }

    [Fact]
    public void BuiltInAssetsOfEveryKindAreListedUnderTheirPathAndAreNoneWhenMissing()
    {
        // Four bytes per pixel make 2 x 2 x 4 = 16 bytes. The sprite cuts one pixel out of that
        // texture.
        var sheet = new BundleWriter()
            .AddTexture("Sheet", 2, 2, new byte[16])
            .AddSprite("icon", "Sheet", new PixelRect(0, 0, 1, 1), Vector2.Zero)
            .AddText("help", "?"u8.ToArray());
        using var scene = new ClientScene(new MemoryResourceSource()
            .Add("Prefabs/Hub/Bag.json", "{}")
            .Add("Prefabs/Hub/Bags/BagPanel.json", "[]")
            .Add("Prefabs/Hub/Sheet.pack", sheet.ToArray()));
        var resources = new ResourceManager();

        // The folder is searched with its subfolders and inside the pack, so "?" comes from the
        // text in Sheet.pack. Bag.json precedes the content of Bags, which fixes the expected
        // order.
        Assert.Equal(["{}", "[]", "?"], resources.LoadResAssets<TextAsset>("Prefabs/Hub").Select(t => t.Text));
        Assert.Equal("icon", Assert.Single(resources.LoadResAssets<Sprite>("Prefabs")).Name);
        // An asset inside a pack is addressed by the pack's path without extension followed by the
        // asset's own name, hence Sheet twice.
        Assert.NotNull(resources.LoadResAsset<Texture>("Prefabs/Hub/Sheet/Sheet"));
        Assert.Null(resources.LoadResAsset<Texture>("Prefabs/UI/Sheet/Missing"));
        Assert.Null(resources.LoadResAsset<AudioClip>("Prefabs/UI/LoadingPanel"));
    }

    [Fact]
    public void TemplatesNameTheAssetsOfTheBundlesTheFacadeHasLoaded()
    {
        // The root names its bundle "UI/Skin" and the child just "Skin"; both have to lead to
        // ui/skin.ab.
        const string Panel = """
            { "name": "Panel", "components": [ { "type": "UiImage", "mode": "Sliced", "sprite": { "bundle": "UI/Skin", "asset": "Frame" } } ],
              "children": [ { "name": "Icon", "components": [ { "type": "UiImage", "sprite": { "bundle": "Skin", "asset": "Icon" } } ] } ] }
            """;
        // The panel bundle declares ui/skin.ab as a dependency, so requesting the panel alone also
        // brings in the sprites its template names.
        using var client = new ResourceScene(f => f
            .Add("ui/skin.ab", new BundleWriter()
                .AddTexture("Skin", 8, 8, new byte[256])
                .AddSprite("Frame", "Skin", new PixelRect(0, 0, 8, 8), Vector2.Zero, border: SpriteBorder.All(3))
                .AddSprite("Icon", "Skin", new PixelRect(0, 0, 2, 2), Vector2.Zero))
            .Add("prefabs/ui/panel.ab", new BundleWriter().AddTemplate("Panel", Panel), "ui/skin.ab"));
        ObjectTemplate? template = null;
        // The requested path becomes the bundle name in lower case with .ab added:
        // prefabs/ui/panel.ab. The answer array holds the requested asset first.
        client.Resources.LoadAssetAsync<ObjectTemplate>("Prefabs/UI/Panel", ["Panel"], objects => template = (ObjectTemplate?)objects[0]);
        Assert.True(client.StepUntil(() => template is not null));

        var panel = template!.Instantiate(client.Host.Scene);

        var frame = panel.GetComponent<UiImage>()!.Sprite!;
        Assert.Equal(("Frame", SpriteBorder.All(3)), (frame.Name, frame.Border));
        // Sharing one texture object shows that both spellings reached the same loaded bundle and
        // not two copies.
        Assert.Same(frame.Texture, panel.Find("Icon")!.GetComponent<UiImage>()!.Sprite!.Texture);

        // Sprite references are resolved on each Instantiate, not when the template is loaded. The
        // same template object therefore fails once the facade has dropped its bundles.
        client.Resources.OnDispose();
        var error = Assert.Throws<TemplateException>(() => template!.Instantiate(client.Host.Scene));
        Assert.Contains("no bundles are loaded yet", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BuiltInAssetsLoadByPathAndAreNoneWhenMissing()
    {
        using var scene = new ClientScene(new MemoryResourceSource().Add("Prefabs/UI/LoadingPanel.json", "{}"));
        var resources = new ResourceManager();

        Assert.Equal("{}", resources.LoadResAsset<TextAsset>("Prefabs/UI/LoadingPanel")!.Text);
        Assert.Null(resources.LoadResAsset<TextAsset>("Prefabs/UI/Missing"));
        // A path that names one asset instead of a folder yields just that asset.
        Assert.Single(resources.LoadResAssets<TextAsset>("Prefabs/UI/LoadingPanel"));
        var load = resources.LoadResAsync<TextAsset>("Prefabs/UI/LoadingPanel");
        Assert.True(scene.Host.RunUntil(() => load.IsDone));
    }

    /// <summary>
    /// Debug mode works without bundles: both callbacks run inside the calls, the load gets an
    /// empty array and not null, and no bundle manager is created. No frame is stepped here, so a
    /// deferred answer would fail the test.
    /// </summary>
    [Fact]
    public void InDebugModeEveryRequestIsAnsweredAtOnceWithNothing()
    {
        using var scene = ClientScene.Started(start: ClientStart.LoginScreen with { DebugMode = true });
        var resources = BaseBehaviour.GetManager<ResourceManager>()!;
        resources.Initialize();
        var trace = new List<string>();

        resources.InitResManifest("res", () => trace.Add("manifest"));
        resources.LoadAssetAsync<TextAsset>("Anything/At/All", ["a"], objects => trace.Add("answer:" + objects.Length));

        Assert.Equal(["manifest", "answer:0"], trace);
        Assert.Equal(0, resources.GetABCount());
        Assert.Null(resources.BundleManager);
    }

    /// <summary>
    /// The exception leaves the call itself, so a caller that forgot Initialize learns it there
    /// instead of waiting for a callback.
    /// </summary>
    [Fact]
    public void RequestsBeforeInitializeFailClearly()
    {
        using var scene = new ClientScene();
        var resources = new ResourceManager();

        var error = Assert.Throws<InvalidOperationException>(() => resources.LoadAssetAsync<TextAsset>("Fonts", null, _ => { }));
        Assert.Contains("Initialize", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheManifestListsEveryBundleAndReadingItAgainKeepsItsCountSteady()
    {
        using var client = new ResourceScene(f => f.Add("a.ab", BundleFolder.Texts("a")).Add("ui/b.ab", BundleFolder.Texts("b")));
        // The names come from the manifest, not from what is loaded: neither a.ab nor ui/b.ab has
        // been requested. The start-up bundles follow the two laid out here.
        Assert.Equal(["a.ab", "ui/b.ab", .. StartUpBundles.All().Select(bundle => bundle.Name)], client.Resources.GetABNames());
        Assert.Equal(2, client.CountOf("res"));

        var again = false;
        client.Resources.InitResManifest("res", () => again = true);

        Assert.True(client.StepUntil(() => again));
        // A second read that kept its extra reference would raise this to 3.
        Assert.Equal(2, client.CountOf("res"));
        // Counts loaded bundles, so only the manifest bundle is in it.
        Assert.Equal(1, client.Resources.GetABCount());
    }
}
