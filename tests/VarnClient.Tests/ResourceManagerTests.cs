/*
 * Exercises the resource manager over real bundle files and over built-in resources held in
 * memory. Tests that need bundles build a ResourceScene, which writes the manifest, starts the
 * client and steps it until the manifest "res" has arrived; the others create a ClientScene and
 * call the manager themselves. Bundle loads answer through a callback on a later frame, so a test
 * sets a flag in the callback and steps until it is set. Files are checked below Util.DataPath,
 * which a test uses only after its scene is up.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Resources;
using VarnClient.Manager;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class ResourceManagerTests
{
    [Fact]
    public void DiffSnapshotListsTheBundlesLoadedSinceTheFirstSnapshot()
    {
        using var client = new ResourceScene(f => f.Add("late.ab", BundleFolder.Texts("a")));
        using var log = new LogCapture();
        client.Resources.ClearSnapshot();
        // Only "res" is loaded at this point, so it belongs to the first snapshot and must not
        // appear in the difference.
        client.Resources.TakeSnapshot();
        var answered = false;
        // The request names "Late" while the bundle is "late.ab": the manager lower-cases the name
        // and adds the extension.
        client.Resources.LoadAssetAsync<TextAsset>("Late", ["a"], _ => answered = true);
        Assert.True(client.StepUntil(() => answered));

        // No second snapshot is taken after the load, so DiffSnapshot itself has to find out what
        // is loaded now.
        client.Resources.DiffSnapshot();

        Assert.Equal(["late.ab"], File.ReadAllLines(Util.DataPath + "diff.txt"));
        Assert.True(log.Contains(LogLevel.Error, "Remain file:>>>late.ab"));
        client.Resources.ClearSnapshot();
        Assert.False(File.Exists(Util.DataPath + "snapshot_a.txt") || File.Exists(Util.DataPath + "snapshot_b.txt")
            || File.Exists(Util.DataPath + "diff.txt"));
    }

    [Fact]
    public void DiffSnapshotWithoutDifferencesLeavesAnOlderDiffAlone()
    {
        using var client = new ResourceScene(_ => { });
        client.Resources.TakeSnapshot();
        client.Resources.TakeSnapshot();
        // Written after both snapshots. They hold the same single bundle, so the text survives
        // only if an empty difference writes no file.
        File.WriteAllText(Util.DataPath + "diff.txt", "older\n");

        client.Resources.DiffSnapshot();

        Assert.Equal("older\n", File.ReadAllText(Util.DataPath + "diff.txt"));
        // The manifest's own bundle counts as loaded and is listed like the others.
        Assert.Equal(["res"], File.ReadAllLines(Util.DataPath + "snapshot_b.txt"));
    }

    [Fact]
    public void LocalAssetsAreReadAsBytesOrTextFromTheDataFolderOnly()
    {
        using var client = new ResourceScene(_ => { });
        Directory.CreateDirectory(Util.DataPath + "datas");
        File.WriteAllText(Util.DataPath + "datas/Npcs.xml", "<npcs>角色</npcs>");
        // Lies in the folder's root and not under the data path, to give the "../outside.txt"
        // request below a target it must not return.
        File.WriteAllText(Path.Combine(client.Folder.Root, "outside.txt"), "secret");

        Assert.Equal("<npcs>角色</npcs>", client.Resources.LoadLocalAsset<string>("datas/Npcs.xml"));
        Assert.Equal("<npcs>角色</npcs>"u8.ToArray(), client.Resources.LoadLocalAsset<byte[]>("datas/Npcs.xml"));
        // The type argument picks the way of reading: an existing file still gives null for a type
        // other than text or bytes.
        Assert.Null(client.Resources.LoadLocalAsset<TextAsset>("datas/Npcs.xml"));
        Assert.Null(client.Resources.LoadLocalAsset<string>("datas/Missing.xml"));
        Assert.Null(client.Resources.LoadLocalAsset<string>("../outside.txt"));
    }

    [Fact]
    public void BuiltInAssetsLoadByPathAndAreNoneWhenMissing()
    {
        // The entry is stored with its extension, but the requests below leave it out.
        using var scene = new ClientScene(new MemoryResourceSource().Add("Prefabs/UI/LoadingPanel.json", "{}"));
        var resources = new ResourceManager();

        Assert.Equal("{}", resources.LoadResAsset<TextAsset>("Prefabs/UI/LoadingPanel")!.Text);
        Assert.Null(resources.LoadResAsset<TextAsset>("Prefabs/UI/Missing"));
        Assert.Single(resources.LoadResAssets<TextAsset>("Prefabs/UI/LoadingPanel"));
        Assert.True(scene.Host.StepUntilDone(resources.LoadResAsync<TextAsset>("Prefabs/UI/LoadingPanel"), TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void InDebugModeEveryRequestIsAnsweredAtOnceWithNothing()
    {
        using var scene = ClientScene.Started();
        // Has to be set before Initialize and the requests, which behave differently in debug
        // mode.
        AppConst.DebugMode = true;
        var resources = BaseBehaviour.GetManager<ResourceManager>()!;
        resources.Initialize();
        var trace = new List<string>();

        resources.InitResManifest("res", () => trace.Add("manifest"));
        resources.LoadAssetAsync<TextAsset>("Anything/At/All", ["a"], objects => trace.Add("answer:" + objects.Length));

        // No frame is stepped between the requests and this check, so both callbacks ran inside
        // the calls. The answer is an empty array, not null.
        Assert.Equal(["manifest", "answer:0"], trace);
        Assert.Equal(0, resources.GetABCount());
        Assert.Null(resources.BundleManager);
    }

    [Fact]
    public void RequestsBeforeInitializeFailClearly()
    {
        using var scene = new ClientScene();
        // Created by hand without Initialize, so the request must throw at the call and name the
        // missing step in its message.
        var resources = new ResourceManager();

        var error = Assert.Throws<InvalidOperationException>(() => resources.LoadAssetAsync<TextAsset>("Fonts", null, _ => { }));
        Assert.Contains("Initialize", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheManifestListsEveryBundleAndReadingItAgainKeepsItsCountSteady()
    {
        using var client = new ResourceScene(f => f.Add("a.ab", BundleFolder.Texts("a")).Add("ui/b.ab", BundleFolder.Texts("b")));
        Assert.Equal(["a.ab", "ui/b.ab"], client.Resources.GetABNames());
        // The scene has read the manifest once by now, which leaves its count at 2; the second
        // reading below must end on 2 again instead of adding to it.
        Assert.Equal(2, client.CountOf("res"));

        var again = false;
        client.Resources.InitResManifest("res", () => again = true);

        Assert.True(client.StepUntil(() => again));
        Assert.Equal(2, client.CountOf("res"));
        // Counts loaded bundles, not listed ones: the manifest names two, but only "res" itself is
        // loaded.
        Assert.Equal(1, client.Resources.GetABCount());
    }
}
