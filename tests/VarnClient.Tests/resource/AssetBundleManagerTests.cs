/*
 * Drives the client's asynchronous asset loading against real bundle files in a temporary folder.
 * A test lays out files and manifest rows in the ResourceScene callback, makes its requests, and
 * steps frames until the callbacks have answered. It then checks the answers, the table of loaded
 * bundles, their reference counts and the log. The counts asserted here fit one rule: one for a
 * load by request, one for each request served with assets, and one for each bundle that holds it
 * as a dependency.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Tests.Bundles;
using Morrowfenwick.LuaBinding;

namespace VarnClient.Tests;

public sealed class AssetBundleManagerTests
{
    /// <summary>
    /// Callbacks append here in the order they run, so the list shows both what was answered and
    /// when. xUnit creates a new instance for each test, so nothing carries over.
    /// </summary>
    private readonly List<string> _answers = [];

    [Fact]
    public void TwoRequestsInOneFrameLoadTheBundleOnceAndAreAnsweredInCallOrder()
    {
        using var client = new ResourceScene(f => f.Add("ui/panel.ab", BundleFolder.Texts("a", "b")));
        using var log = new LogCapture();

        client.Resources.LoadAssetAsync<TextAsset>("UI/Panel", ["a"], objects => _answers.Add("first:" + Text(objects[0])));
        client.Resources.LoadAssetAsync<TextAsset>("UI/Panel", ["b"], objects => _answers.Add("second:" + Text(objects[0])));

        Assert.True(client.StepUntil(() => _answers.Count == 2));
        Assert.Equal(["first:a", "second:b"], _answers);
        // Three is one for the single load plus one for each of the two requests; loading the
        // bundle again for the second request would not fit this count.
        Assert.Equal(3, client.CountOf("ui/panel.ab"));
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("OnLoadAsset", StringComparison.Ordinal));
    }

    [Fact]
    public void ARequestMadeWhileTheRoutineServesJoinsItAndIsAnsweredAfterTheEarlierOne()
    {
        using var client = new ResourceScene(f => f.Add("ui/many.ab", BundleFolder.Texts("a", "b", "c", "d", "e")));
        client.Resources.LoadAssetAsync<TextAsset>("UI/Many", ["a", "b", "c", "d", "e"], objects => _answers.Add("long:" + objects.Length));
        // Stops in the window where the bundle is already in the table but the first request is
        // not yet answered. The five names stretch the serving over that window, and the empty
        // list below proves the second request really arrives inside it.
        Assert.True(client.StepUntil(() => client.Bundles.LoadedAssetBundles.ContainsKey("ui/many.ab")));
        Assert.Empty(_answers);

        client.Resources.LoadAssetAsync<TextAsset>("UI/Many", ["a"], objects => _answers.Add("short:" + Text(objects[0])));

        Assert.True(client.StepUntil(() => _answers.Count == 2));
        Assert.Equal(["long:5", "short:a"], _answers);
        Assert.Equal(3, client.CountOf("ui/many.ab"));
    }

    [Fact]
    public void ARequestWithoutNamesGetsEveryAssetOfTheTypeAndAMissingNameGetsNone()
    {
        using var client = new ResourceScene(f => f.Add("ui/set.ab", BundleFolder.Texts("x", "y")));
        object?[]? all = null;
        object?[]? some = null;

        client.Resources.LoadAssetAsync<TextAsset>("UI/Set", null, objects => all = objects);
        client.Resources.LoadAssetAsync<TextAsset>("UI/Set", ["y", "nothing"], objects => some = objects);

        // Waiting for the second answer alone is enough because requests for one bundle are
        // answered in call order, so the first answer has been set by then.
        Assert.True(client.StepUntil(() => some is not null));
        Assert.Equal(["x", "y"], all!.Select(Text));
        Assert.Equal("y", Text(some![0]));
        // The answer keeps one slot for each requested name, so a name that is not found leaves
        // null at its own index instead of shortening the array.
        Assert.Null(some[1]);
    }

    [Fact]
    public void ABareNameResolvesThroughTheManifestToTheFirstBundleOfThatFileName()
    {
        // The bundle added first sorts after the other by name, so the expected answer shows that
        // manifest order decides and not alphabetical order.
        using var client = new ResourceScene(f => f
            .Add("ui/fonts.ab", BundleFolder.Texts("first"))
            .Add("fonts/fonts.ab", BundleFolder.Texts("second")));
        object?[]? answer = null;

        client.Resources.LoadAssetAsync<TextAsset>("Fonts", null, objects => answer = objects);

        Assert.Equal("ui/fonts.ab", client.Bundles.GetRealAssetPath("Fonts"));
        Assert.True(client.StepUntil(() => answer is not null));
        Assert.Equal("first", Text(answer![0]));
    }

    [Fact]
    public void ANameWithASlashSkipsTheManifest()
    {
        using var client = new ResourceScene(f => f.Add("ui/panel.ab", BundleFolder.Texts("a")));

        // A name with a slash is only put in lower case and given its extension; this bundle is in
        // no manifest row and still gets a path. The next two lines show that an existing
        // extension is not doubled and that the manifest's own name gets none.
        Assert.Equal("prefabs/effect/nowhere.ab", client.Bundles.GetRealAssetPath("Prefabs/Effect/Nowhere"));
        Assert.Equal("ui/panel.ab", client.Bundles.GetRealAssetPath("UI/Panel.ab"));
        Assert.Equal("res", client.Bundles.GetRealAssetPath("res"));
    }

    [Theory]
    [InlineData("Unknown", "unknown.ab")]
    [InlineData("../outside/secret", "../outside/secret.ab")]
    [InlineData("ui/../../outside/secret", "ui/../../outside/secret.ab")]
    [InlineData("/tmp/outside/secret", "/tmp/outside/secret.ab")]
    public void ANameThatIsUnknownOrLeavesTheBundleFolderIsRefusedAndAnsweredWithNoAssetsOnTheNextFrame(string request, string logged)
    {
        // A readable bundle stands outside the bundle folder, so for the requests that climb out,
        // an empty answer comes from the refusal and not merely from a missing file.
        using var client = new ResourceScene(f =>
        {
            f.Add("ui/panel.ab", BundleFolder.Texts("a"));
            Directory.CreateDirectory(Path.Combine(f.Root, "Packaged", "outside"));
            File.WriteAllBytes(Path.Combine(f.Root, "Packaged", "outside", "secret.ab"), BundleFolder.Texts("secret").ToArray());
        });
        using var refused = ExpectedLog.Error("GetRealAssetPath Error:>>" + logged);
        object?[]? answer = null;

        client.Resources.LoadAssetAsync<TextAsset>(request, ["secret"], objects => answer = objects);
        // The error is logged during the call itself, but the callback waits for the next frame,
        // so a caller is never answered before its request has returned.
        Assert.Equal(1, refused.Count);
        Assert.Null(answer);
        client.Scene.Step();

        // The callback receives an empty array and not null, so script and C# callers can read its
        // length without a check.
        Assert.Equal([], answer);
        // The manifest's own bundle is the only one in the table, which shows that no other bundle
        // was loaded for the request.
        Assert.Equal(["res"], client.Bundles.LoadedAssetBundles.Keys);
    }

    [Theory]
    [InlineData("../outside/secret.ab")]
    [InlineData("ui/../../outside/secret.ab")]
    public void AManifestNamingABundleOutsideTheBundleFolderIsRefusedAndNothingOutsideIsOpened(string listed)
    {
        using var client = new ResourceScene(f =>
        {
            f.Add("ui/panel.ab", BundleFolder.Texts("a"));
            Directory.CreateDirectory(Path.Combine(f.Root, "Packaged", "outside"));
            // The manifest is not loaded at start because the file written here has to be replaced
            // by a forged one before InitResManifest reads it.
            File.WriteAllBytes(Path.Combine(f.Root, "Packaged", "outside", "secret.ab"), BundleFolder.Texts("secret").ToArray());
        }, loadManifest: false);
        File.WriteAllBytes(client.Folder.FileOf("res"), ForgedBundles.Manifest("ui/panel.ab", listed));
        using var log = new LogCapture();
        var ready = false;
        client.Resources.InitResManifest("res", () => ready = true);
        // The ready callback still runs when the manifest is refused, so whoever waits for it is
        // not left hanging.
        Assert.True(client.StepUntil(() => ready));
        object?[]? answer = null;
        using var unknown = ExpectedLog.Error("GetRealAssetPath Error:>>secret.ab");

        client.Resources.LoadAssetAsync<TextAsset>("Secret", null, objects => answer = objects);
        client.Settle();

        Assert.Equal([], answer);
        // One bad row costs the whole manifest: even the well-formed ui/panel.ab is not listed.
        // That is also why the bare name Secret counts as unknown above.
        Assert.Empty(client.Resources.GetABNames());
        Assert.True(log.Contains(LogLevel.Warning, "not a path inside the bundle folder"));
        Assert.Equal(["res"], client.Bundles.LoadedAssetBundles.Keys);
    }

    [Fact]
    public void AMissingBundleIsLoggedAndItsRequestsAreAnsweredWithNoAssetsUntilAFreshAttemptFindsIt()
    {
        // List adds the manifest row without a file, so the name resolves and the failure comes
        // only when the bundle is read.
        using var client = new ResourceScene(f => f.List("ui/late.ab"));
        using var missing = ExpectedLog.Error("OnLoadAsset--->>>ui/late.ab");
        using var unreadable = ExpectedLog.Error(client.Folder.FileOf("ui/late.ab"));
        var answers = new List<string>();

        // The error count is read inside the callback, so the text "True:0" proves that the error
        // was logged before the request was answered.
        client.Resources.LoadAssetAsync<TextAsset>("UI/Late", ["a"], objects =>
            answers.Add((missing.Count > 0) + ":" + objects.Length));
        client.Resources.LoadAssetAsync<TextAsset>("UI/Late", ["a"], objects => answers.Add("joined:" + objects.Length));
        Assert.True(client.StepUntil(() => answers.Count == 2));

        Assert.Equal(["True:0", "joined:0"], answers);
        // Both requests share one attempt to read the file, so the file error appears once
        // although two callbacks were answered.
        Assert.Equal(1, unreadable.Count);
        Directory.CreateDirectory(Path.GetDirectoryName(client.Folder.FileOf("ui/late.ab"))!);
        // The failure is not remembered: once the file exists, a new request reads it again and
        // gets its asset without the manifest being reloaded.
        File.WriteAllBytes(client.Folder.FileOf("ui/late.ab"), BundleFolder.Texts("a").ToArray());
        client.Resources.LoadAssetAsync<TextAsset>("UI/Late", ["a"], objects => answers.Add("fresh:" + Text(objects[0])));
        Assert.True(client.StepUntil(() => answers.Count == 3));
        Assert.Equal("fresh:a", answers[2]);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("not a bundle")]
    public void ADamagedBundleIsLoggedWithItsFileAndBehavesAsMissing(string damage)
    {
        using var client = new ResourceScene(f =>
        {
            var bytes = BundleFolder.Texts("a", "b").ToArray();
            // Add creates the folder and the manifest row; its valid file is then overwritten. The
            // truncated case keeps the first half of a good bundle, so it begins correctly and
            // breaks later, while the other case is wrong from its first byte.
            f.Add("ui/broken.ab", BundleFolder.Texts());
            File.WriteAllBytes(f.FileOf("ui/broken.ab"), damage == "truncated" ? bytes[..(bytes.Length / 2)] : "plain text, not a bundle"u8.ToArray());
        });
        using var missing = ExpectedLog.Error("OnLoadAsset--->>>ui/broken.ab");
        using var damaged = ExpectedLog.Error($"The bundle '{client.Folder.FileOf("ui/broken.ab")}' cannot be loaded");
        object?[]? answer = null;

        client.Resources.LoadAssetAsync<TextAsset>("UI/Broken", ["a"], objects => answer = objects);

        Assert.True(client.StepUntil(() => answer is not null));
        Assert.Equal(1, missing.Count);
        Assert.Equal(1, damaged.Count);
        Assert.Equal([], answer);
        // A bundle that failed to load must not stay in the table, or later requests would be
        // served from it instead of trying again.
        Assert.False(client.Bundles.LoadedAssetBundles.ContainsKey("ui/broken.ab"));
    }

    [Fact]
    public void ABundleIsLoadedAfterItsDependenciesAndCountsEachOnce()
    {
        using var client = new ResourceScene(f => f
            .Add("base.ab", BundleFolder.Texts("base"))
            .Add("mid.ab", BundleFolder.Texts("mid"), "base.ab")
            .Add("top.ab", BundleFolder.Texts("top"), "mid.ab", "base.ab"));
        var answered = false;

        client.Resources.LoadAssetAsync<TextAsset>("Top", ["top"], _ => answered = true);

        Assert.True(client.StepUntil(() => answered));
        // top.ab has its load and its request, which makes two. mid.ab is held only by top.ab,
        // while base.ab is held by both mid.ab and top.ab, although top.ab reaches it by two
        // routes.
        Assert.Equal(2, client.CountOf("top.ab"));
        Assert.Equal(1, client.CountOf("mid.ab"));
        Assert.Equal(2, client.CountOf("base.ab"));
    }

    [Fact]
    public void ReleasingABundleWithCountTwoLeavesItLoadedAndReleasesItsDependenciesOnce()
    {
        using var client = new ResourceScene(f => f
            .Add("shared.ab", BundleFolder.Texts("shared"))
            .Add("user.ab", BundleFolder.Texts("user"), "shared.ab"));
        var answers = 0;
        client.Resources.LoadAssetAsync<TextAsset>("Shared", ["shared"], _ => answers++);
        Assert.True(client.StepUntil(() => answers == 1));
        client.Resources.LoadAssetAsync<TextAsset>("User", ["user"], _ => answers++);
        Assert.True(client.StepUntil(() => answers == 2));
        // Its own load and request give two, and user.ab adds the third as its dependent.
        Assert.Equal(3, client.CountOf("shared.ab"));

        client.Bundles.UnloadAssetBundle("User", isThorough: true);

        // The first release takes user.ab from two to one, so it stays loaded, yet its hold on
        // shared.ab is already given back and that count falls from three to two.
        Assert.Equal(1, client.CountOf("user.ab"));
        Assert.Equal(2, client.CountOf("shared.ab"));

        client.Bundles.UnloadAssetBundle("User", isThorough: true);

        Assert.False(client.Bundles.LoadedAssetBundles.ContainsKey("user.ab"));
        // The second release removes user.ab but must not give back the dependency again;
        // shared.ab keeps the two that belong to its own load and request.
        Assert.Equal(2, client.CountOf("shared.ab"));
    }

    [Fact]
    public void ADependencyThatGoesGivesBackWhatItsOwnDependenciesHeldForIt()
    {
        using var client = new ResourceScene(f => f
            .Add("base.ab", BundleFolder.Texts("base"))
            .Add("mid.ab", BundleFolder.Texts("mid"), "base.ab")
            .Add("top.ab", BundleFolder.Texts("top"), "mid.ab"));
        using var log = new LogCapture();
        var answered = false;
        client.Resources.LoadAssetAsync<TextAsset>("Top", ["top"], _ => answered = true);
        Assert.True(client.StepUntil(() => answered));

        // top.ab falls from two to one and stays. mid.ab had only top.ab's hold, so it reaches
        // zero and is unloaded, and base.ab follows because nothing holds it any more.
        client.Bundles.UnloadAssetBundle("Top", isThorough: false);

        // The keys are sorted because a dictionary promises no order.
        Assert.Equal(["res", "top.ab"], client.Bundles.LoadedAssetBundles.Keys.Order(StringComparer.Ordinal));
        Assert.True(log.Contains(LogLevel.Info, "mid.ab has been unloaded successfully"));
        Assert.True(log.Contains(LogLevel.Info, "base.ab has been unloaded successfully"));
    }

    [Fact]
    public void ALoadedBundleWhoseDependencyFailedLoadsOnlyTheMissingDependencyOnTheNextRequest()
    {
        using var client = new ResourceScene(f => f
            .List("late.ab")
            .Add("user.ab", BundleFolder.Texts("user"), "late.ab"));
        // The manager's error names the requested bundle, while the file error below names the
        // dependency that could not be read.
        using var failed = ExpectedLog.Error("OnLoadAsset--->>>user.ab");
        using var missing = ExpectedLog.Error(client.Folder.FileOf("late.ab"));
        var answers = new List<int>();
        client.Resources.LoadAssetAsync<TextAsset>("User", ["user"], objects => answers.Add(objects.Length));
        Assert.True(client.StepUntil(() => answers.Count == 1));
        Assert.Equal(1, failed.Count);
        // user.ab itself was read and stays in the table even though its request was answered with
        // no assets.
        Assert.True(client.Bundles.LoadedAssetBundles.ContainsKey("user.ab"));

        File.WriteAllBytes(client.Folder.FileOf("late.ab"), BundleFolder.Texts("late").ToArray());
        client.Resources.LoadAssetAsync<TextAsset>("User", ["user"], objects => answers.Add(objects.Length));

        Assert.True(client.StepUntil(() => answers.Count == 2));
        Assert.Equal([0, 1], answers);
        // One for the load and one for the second request; the first request, answered with
        // nothing, added no count.
        Assert.Equal(2, client.CountOf("user.ab"));
        Assert.Equal(1, client.CountOf("late.ab"));
    }

    [Fact]
    public void TheScriptCallbackIsCalledOnceWithATableOfTheObjectsAndReleasedAfterItsCall()
    {
        using var client = new ResourceScene(f => f.Add("ui/panel.ab", BundleFolder.Texts("a")));
        using var lua = new LuaState(new LuaFileLoader());
        lua.DoString("answers = 0; function OnLoaded(objects) answers = answers + 1 count = #objects end");
        var callback = lua.GetFunction("OnLoaded")!;

        client.Resources.LoadAssetAsync("UI/Panel", ["a"], typeof(TextAsset), callback);

        // Waits for the release and not for the answer, since the release comes after the call;
        // the script's counter then shows that there was exactly one call.
        Assert.True(client.StepUntil(() => callback.IsReleased));
        Assert.Equal(new object?[] { 1L, 1L }, lua.DoString("return answers, count"));
    }

    [Fact]
    public void TwoHundredBundlesInAChainAreAnsweredWithinFiveFramesOfTheManifestRequest()
    {
        using var client = new ResourceScene(
            f =>
            {
                for (var i = 0; i < 200; i++)
                {
                    // Each bundle lists only the one before it as a direct dependency, so the last
                    // request reaches 199 bundles deep.
                    f.Add($"chain{i:D3}.ab", BundleFolder.Texts("notes"), i == 0 ? [] : [$"chain{i - 1:D3}.ab"]);
                }
            },
            loadManifest: false);
        var start = client.Host.Time.FrameCount;
        var answered = 0;
        // The requests are made inside the manifest callback and the start frame is taken before
        // it, so the five frames cover the manifest as well as the whole chain.
        client.Resources.InitResManifest("res", () =>
        {
            for (var i = 0; i < 200; i++)
            {
                client.Resources.LoadAssetAsync<TextAsset>($"chain{i:D3}", ["notes"], objects => answered += objects[0] is TextAsset ? 1 : 0);
            }
        });

        Assert.True(client.StepUntil(() => answered == 200, maxFrames: 5));
        Assert.True(client.Host.Time.FrameCount - start <= 5, $"{client.Host.Time.FrameCount - start} frames");
        // chain000.ab has one for its load, one for its own request and one for each of the 199
        // later bundles, which hold it directly or through the chain: 1 + 1 + 199 = 201.
        Assert.Equal(201, client.CountOf("chain000.ab"));
    }

    /// <summary>
    /// Gives null for a missing asset and for an object of another type, so a wrong answer fails
    /// the comparison instead of throwing a cast error.
    /// </summary>
    private static string? Text(object? asset) => (asset as TextAsset)?.Text;
}
