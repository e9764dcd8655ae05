/*
 * Exercises the start of the client through its entry component and the services BaseBehaviour
 * offers afterwards: switches copied to AppConst, the manager registries, the tick, cached lookups
 * and engine helpers. A ClientScene supplies the host, and AddEntry starts the session, so
 * resources and environment values must be in place before that call; ClientScene.Started returns
 * a scene whose session already runs. The fake managers and the Steps routine write to the shared
 * _trace list, whose order the tests then compare.
 */
using System.Collections;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;
using VarnClient.Define;
using EngineComponent = Morrowfenwick.Engine.Scene.Component;

namespace VarnClient.Tests;

public sealed class BaseBehaviourTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _trace = [];

    [Fact]
    public void WithoutASettingsAssetTheSwitchesKeepTheirInitialValues()
    {
        using var scene = new ClientScene(start: ClientStart.LoginScreen with { SettingsAsset = false });

        scene.AddEntry();

        Assert.Equal(30, AppConst.GameFrameRate);
        Assert.False(AppConst.DebugMode || AppConst.LogMode || AppConst.UpdateMode || AppConst.NetworkMode
            || AppConst.LuaByteMode || AppConst.DebugConsole || AppConst.ShowFps);
    }

    [Fact]
    public void ASettingsAssetCopiesItsSwitches()
    {
        // Two keys, aStarDebugMode and uiAtlasPath, have no check below. They show that the asset
        // is still accepted when it carries them.
        const string json = """
            { "debugMode": true, "logMode": true, "updateMode": true, "networkMode": true, "luaByteMode": true,
              "debugConsole": true, "showFps": true, "GameFrameRate": 60, "aStarDebugMode": true, "uiAtlasPath": "Atlas/" }
            """;
        using var scene = new ClientScene(new MemoryResourceSource().Add("GameSettings.json", json));

        scene.AddEntry();

        Assert.Equal(60, AppConst.GameFrameRate);
        Assert.True(AppConst.DebugMode && AppConst.LogMode && AppConst.UpdateMode && AppConst.NetworkMode
            && AppConst.LuaByteMode && AppConst.DebugConsole && AppConst.ShowFps);
    }

    [Fact]
    public void AMalformedSettingsAssetIsReportedAndChangesNothing()
    {
        // A string where a boolean belongs makes the asset malformed. It is reported once the
        // entry starts, and the initial values stay.
        using var scene = new ClientScene(new MemoryResourceSource().Add("GameSettings.json", """{ "logMode": "yes" }"""));
        using var malformed = ExpectedLog.Error("The settings asset 'GameSettings.json' is malformed");

        scene.AddEntry();

        Assert.False(AppConst.LogMode);
        Assert.Equal(30, AppConst.GameFrameRate);
    }

    [Fact]
    public void TheShippedSettingsAssetSwitchesOnlyTheLogOn()
    {
        // Reads the real asset in the repository, so a change to its switches or frame rate must
        // be matched here.
        var folder = Path.Combine(RepositoryRoot(), "content", "builtin");
        var asset = new FolderResourceSource(folder).Read("GameSettings.json");
        Assert.NotNull(asset);
        using var scene = new ClientScene(new MemoryResourceSource().Add("GameSettings.json", asset));

        scene.AddEntry();

        Assert.True(AppConst.LogMode);
        Assert.Equal(30, AppConst.GameFrameRate);
        Assert.False(AppConst.DebugMode || AppConst.UpdateMode || AppConst.NetworkMode || AppConst.LuaByteMode
            || AppConst.DebugConsole || AppConst.ShowFps);
    }

    /// <summary>
    /// The deployment's value wins in each row: an asset with true and an environment with "false"
    /// give false. The last two rows show that it also applies with no asset and with a malformed
    /// one.
    /// </summary>
    [Theory]
    [InlineData("""{ "updateMode": false }""", "true", true)]
    [InlineData("""{ "updateMode": true }""", "false", false)]
    [InlineData(null, "true", true)]
    [InlineData("""{ "updateMode": "on" }""", "true", true)]
    public void TheDeploymentsUpdateSwitchOverridesTheSettingsAsset(string? asset, string updateMode, bool expected)
    {
        var resources = new MemoryResourceSource();
        if (asset is not null)
        {
            resources.Add("GameSettings.json", asset);
        }

        using var scene = new ClientScene(resources, start: ClientStart.Begun with { SettingsAsset = asset is not null });
        // Must be set before AddEntry, since the switch is settled while the session starts.
        using var environment = new EnvironmentOverride(new Dictionary<string, string> { ["MORROWFENWICK_UPDATE_MODE"] = updateMode });
        // Only the row with "on" expects an error. In the other rows the variable is null, which a
        // using declaration skips at the end of the scope.
        using var malformed = asset?.Contains("\"on\"", StringComparison.Ordinal) == true ? ExpectedLog.Error("is malformed") : null;

        scene.AddEntry();

        Assert.Equal(expected, AppConst.UpdateMode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMainGameGetsItsFollowerAndWithShowFpsAFrameRateDisplay(bool showFps)
    {
        var json = showFps ? """{ "showFps": true }""" : "{ }";
        using var scene = new ClientScene(new MemoryResourceSource().Add("GameSettings.json", json));
        var mainGame = scene.Host.Scene.Find("/MainGame")!;

        scene.AddEntry();

        // Single fails on none and on two, so the follower must be added exactly once whatever
        // showFps says.
        Assert.Single(mainGame.GetComponents<CObjectFollow>());
        Assert.Equal(showFps, mainGame.GetComponent<CFPSDisplay>() is not null);
    }

    [Fact]
    public void TheTickVisitsFrameManagersInRegistrationOrderThenExtensionManagers()
    {
        using var scene = ClientScene.Started();
        BaseBehaviour.AddManager(new AlphaManager(_trace));
        // Registered but not ticked, so BetaManager must be missing from the trace although it
        // sits between the two others.
        BaseBehaviour.AddManager(new BetaManager(_trace, ticked: false));
        BaseBehaviour.AddManager(new GammaManager(_trace));
        BaseBehaviour.AddExtManager(nameof(TracingExtension), new TracingExtension(_trace));

        // Ticks the registry directly instead of stepping the scene. Two passes with three names
        // each give the six entries below, which also shows that the order is stable.
        BaseBehaviour.OnUpdate(0.02f);
        BaseBehaviour.OnUpdate(0.02f);

        Assert.Equal(
            ["AlphaManager", "GammaManager", "TracingExtension", "AlphaManager", "GammaManager", "TracingExtension"],
            _trace);
    }

    [Fact]
    public void AnErrorEndsTheFramesPassReachesTheEngineLogAndTheNextFrameStartsFromTheFirst()
    {
        using var scene = new ClientScene();
        scene.AddEntry();
        BaseBehaviour.AddManager(new AlphaManager(_trace));
        // BetaManager notes its name and then throws, once only, so the second frame can run
        // through.
        BaseBehaviour.AddManager(new BetaManager(_trace) { FailuresLeft = 1 });
        BaseBehaviour.AddManager(new GammaManager(_trace));
        BaseBehaviour.AddExtManager(nameof(TracingExtension), new TracingExtension(_trace));
        using var failed = ExpectedLog.Error("BetaManager failed its tick");

        // The error cuts the pass short: GammaManager and the extension miss this frame, and the
        // error is logged instead of reaching the caller.
        scene.Step();
        Assert.Equal(["AlphaManager", "BetaManager"], _trace);
        Assert.Equal(1, failed.Count);

        // The next pass does not resume after BetaManager but begins again with AlphaManager,
        // adding four names to the two already there.
        scene.Step();
        Assert.Equal(
            ["AlphaManager", "BetaManager", "AlphaManager", "BetaManager", "GammaManager", "TracingExtension"],
            _trace);
    }

    [Fact]
    public void AManagerIsFoundByTypeAndByNameAsTheSameObject()
    {
        using var scene = ClientScene.Started();
        var alpha = new AlphaManager(_trace);
        BaseBehaviour.AddManager(alpha);

        Assert.Same(alpha, BaseBehaviour.GetManager<AlphaManager>());
        Assert.Same(alpha, BaseBehaviour.GetManager("AlphaManager"));
        Assert.Same(alpha, ManagementCenter.GetManager<AlphaManager>());
        Assert.Same(alpha, ManagementCenter.GetManager("AlphaManager"));
        // A type that was not registered gives null, not an exception.
        Assert.Null(BaseBehaviour.GetManager<BetaManager>());
    }

    [Fact]
    public void TheTimerIsAnExtensionManagerNamedTimerManagerAndNoFrameManager()
    {
        using var scene = new ClientScene();

        scene.AddEntry();

        // CTimer.Create returns the session's timer service here, not a new one on each call, so
        // the three lookups must agree on one object.
        Assert.Same(CTimer.Create(), BaseBehaviour.GetExtManager("TimerManager"));
        Assert.Same(CTimer.Create(), ManagementCenter.GetExtManager("TimerManager"));
        Assert.Same(CTimer.Create(), ProbeBehaviour.Timers);
        // The service is registered under "TimerManager" among the extensions only. Code that asks
        // for it by its type name or as a frame manager gets null.
        Assert.Null(BaseBehaviour.GetManager("CTimer"));
        Assert.Null(BaseBehaviour.GetManager<CTimer>());
    }

    [Fact]
    public void ANameIsRegisteredOnlyOnce()
    {
        using var scene = ClientScene.Started();
        BaseBehaviour.AddManager(new AlphaManager(_trace));

        // The type name is the key, so a second object of the same class collides with the first.
        Assert.Throws<InvalidOperationException>(() => BaseBehaviour.AddManager(new AlphaManager(_trace)));
        // Calling Initialize while the session runs is refused as well.
        Assert.Throws<InvalidOperationException>(BaseBehaviour.Initialize);
    }

    [Fact]
    public void ALookupThatFindsNothingIsNotCachedButAFoundManagerIsForTheSessionOnly()
    {
        // The probe is created outside both sessions and outlives the first, so whatever it caches
        // could leak into the next one.
        var probe = new ProbeBehaviour();
        var alpha = new AlphaManager(_trace);
        using (ClientScene.Started())
        {
            // This lookup finds nothing. Had the null been cached, the same property would still
            // be null after the registration below.
            Assert.Null(probe.alphaMgr);
            BaseBehaviour.AddManager(alpha);
            Assert.Same(alpha, probe.alphaMgr);
        }

        // The probe has already found alpha, yet with the session gone it must not hand out the
        // old manager.
        Assert.Null(probe.alphaMgr);
        using var restarted = ClientScene.Started();
        // Still null in the new session until a manager is registered there, which proves that the
        // cache is tied to one session and not merely blocked between two.
        Assert.Null(probe.alphaMgr);
        var second = new AlphaManager(_trace);
        BaseBehaviour.AddManager(second);
        Assert.Same(second, probe.alphaMgr);
    }

    [Fact]
    public void TheEntryComponentSetsTheAppStateAndBuildsTheRegistry()
    {
        using var scene = new ClientScene();

        var main = scene.AddEntry();

        Assert.Equal(AppState.IsPlaying, AppConst.AppState);
        Assert.NotNull(BaseBehaviour.GetExtManager("TimerManager"));
        Assert.Same(main, ManagementCenter.main);
        Assert.Same(main.Owner, ManagementCenter.managerObject);
    }

    [Fact]
    public void TheUiCanvasAnchorIsLookedUpUntilFoundAndAgainOnceDestroyed()
    {
        using var scene = new ClientScene();
        var probe = new ProbeBehaviour();
        var first = scene.Canvas.GetComponent<Canvas>()!;
        // The anchor is found in the scene itself, so this works although no entry component was
        // added.
        Assert.Same(first, probe.Canvas);

        first.Owner.Destroy();
        // The step lets the destruction take effect before the anchor is read again.
        scene.Step();
        Assert.Null(probe.Canvas);

        var mainGame = scene.Host.Scene.Find("/MainGame")!;
        // The replacement is found by the same probe, so neither the destroyed canvas nor the null
        // in between was kept.
        var second = scene.Host.Scene.Create("UICanvas", mainGame).AddComponent<Canvas>();
        Assert.Same(second, probe.Canvas);
    }

    [Fact]
    public void TheBattleAnchorsAreTheBattleSceneObjectAndTheMainCamera()
    {
        using var scene = new ClientScene();
        var probe = new ProbeBehaviour();
        var battle = scene.Host.Scene.Create("BattleScene", scene.Host.Scene.Create("MainGame"));
        var eye = scene.Host.Scene.Create("Camera");
        // The tag is what marks this object as the main camera.
        eye.Tag = "MainCamera";
        var camera = eye.AddComponent<Camera>();

        Assert.Same(battle, probe.BattleScene);
        Assert.Same(camera, probe.BattleCamera);
    }

    [Fact]
    public void RoutinesRunOnTheEntryComponentWhoeverStartsThem()
    {
        using var scene = new ClientScene();
        var probe = new ProbeBehaviour();
        // Without an entry component there is nothing to run the routine on. The iterator body has
        // not run either, since "first" appears only once below.
        Assert.Throws<InvalidOperationException>(() => probe.Start(Steps()));

        var main = scene.AddEntry();
        var routine = probe.Start(Steps());
        Assert.Same(main, routine.Owner);
        // Starting runs the routine at once up to its first yield; the rest follows on the next
        // step.
        Assert.Equal(["first"], _trace);

        scene.Step();
        Assert.Equal(["first", "second"], _trace);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void DestroyIgnoresNothingAndWaitsTheGivenSeconds()
    {
        using var scene = new ClientScene();
        scene.AddEntry();
        var node = scene.Host.Scene.Create("Doomed");
        var component = scene.Host.Scene.Create("Holder").AddComponent<Camera>();

        BaseBehaviour.Destroy(null);
        BaseBehaviour.Destroy(node, 0.5f);
        BaseBehaviour.Destroy(component, 0.5f);
        // Twenty steps fall short of the 0.5 seconds, and the ten further steps below reach them.
        scene.Step(20);
        Assert.False(node.IsDestroyed || component.IsDestroyed);

        scene.Step(10);
        Assert.True(node.IsDestroyed && component.IsDestroyed);
        // The parameter takes any object, so a wrong type shows up only at run time, as an
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => BaseBehaviour.Destroy("not an engine object"));
    }

    [Fact]
    public void InstantiateOfAComponentGivesTheSameComponentOnTheCopy()
    {
        using var scene = new ClientScene();
        var original = scene.Host.Scene.Create("Eye");
        // Added before the camera, and also a component: the copy must be matched to the camera
        // itself, not to the first component that fits the requested base type.
        original.AddComponent<SpriteRenderer>();
        var camera = original.AddComponent<Camera>();
        camera.Size = 7f;

        var copy = new ProbeBehaviour().Copy<EngineComponent>(camera);

        var copied = Assert.IsType<Camera>(copy);
        // The whole owning object is copied, so the returned camera sits on another owner while
        // its Size of 7 carries over.
        Assert.NotSame(original, copied.Owner);
        Assert.Equal(7f, copied.Size);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file. Parent is
        // null above the root, which ends the loop and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Morrowfenwick.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The test runs outside the repository.");
    }

    private IEnumerator Steps()
    {
        _trace.Add("first");
        yield return null;
        _trace.Add("second");
    }
}
