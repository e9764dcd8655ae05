/*
 * Runs the start-up chain from the entry component until gameMgr.inited turns true, and checks
 * which path it takes for given settings, data folder and packaged version. The tests about
 * versions switch CompleteDataFolder off, fill both folders with Package and WriteData, and only
 * then add the entry component, so the files are in place before the chain begins. Main.lua
 * returns 4 in the data folder and 5 in the package, so its text afterwards tells whether
 * extraction took place. Two further classes cover the hand-over to the Lua scripts and a start
 * without the loading panel's template.
 */
using VarnClient.Manager;
using VarnClient.UI;
using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>The start-up chain as the entry component begins it, with the shipped screen templates.</summary>
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Start options differ per test, so each test builds its own scene; the field is null until
    /// then, which Dispose allows for.
    /// </summary>
    private ClientScene? _scene;

    public void Dispose() => _scene?.Dispose();

    [Fact]
    public void DebugModeClosesThePanelInTheFrameItOpenedAndTheManifestCallsBackAtOnce()
    {
        _scene = new ClientScene(start: ClientStart.Begun with { DebugMode = true });
        using var log = new LogCapture();

        var main = _scene.AddEntry();

        // No frame has been stepped yet, so the checks that follow show that the debug path gets
        // through the resource callback inside AddEntry itself.
        Assert.Equal(0, _scene.Host.Time.FrameCount);
        Assert.Null(LoadingUI.Instance().gameObject);
        Assert.Contains("OnResInitOK OK!!!", log.Messages);
        Assert.False(File.Exists(Util.DataPath + "files.txt"));
        Assert.True(_scene.StepUntil(() => main.gameMgr!.inited));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDebugConsoleIsMadeWhenAskedForAndTheHostsEventSystemIsSetUpOnlyWithoutIt(bool console)
    {
        // With two dollar signs, single braces are literal JSON and only the double braces are
        // filled in, so the first case yields "debugConsole": true.
        var settings = new Morrowfenwick.Engine.Resources.MemoryResourceSource()
            .Add("GameSettings.json", $$"""{ "debugMode": true, "logMode": true, "debugConsole": {{(console ? "true" : "false")}} }""");
        _scene = new ClientScene(settings, start: ClientStart.LoginScreen with { DebugMode = true });

        var main = _scene.AddEntry();

        var made = main.gameMgr!.go_igdc;
        // Without the console go_igdc is null, the null-conditional call gives null and the
        // comparison gives false, so one assertion serves both cases.
        Assert.Equal(console, made?.GetComponent<Morrowfenwick.Engine.Diagnostics.DebugConsole>() is not null);
        Assert.Equal(console ? GameManager.DebugConsoleName : null, made?.Name);
        // Without the console NavigationEnabled ends up false, the visible sign that start-up
        // configured the host's event system. In neither case does a scene object named
        // EventSystem appear.
        Assert.Equal(console, _scene.Host.Events.NavigationEnabled);
        Assert.Null(_scene.Host.Scene.FindByName("EventSystem"));
    }

    [Fact]
    public void ACompleteDataFolderOfTheSameVersionGoesStraightToTheUpdate()
    {
        _scene = new ClientScene(start: ClientStart.Begun with { CompleteDataFolder = false });
        Package("1.0.5");
        WriteData("1.0.5");
        using var log = new LogCapture();

        StartAndWaitForTheLoginScreen();

        // Both sides are at 1.0.5 and files.txt exists, so extraction is skipped and Main.lua
        // keeps the body that returns 4.
        Assert.DoesNotContain("need update from sa", log.Messages);
        Assert.Equal("Main = {} return 4", File.ReadAllText(Util.DataPath + "scripts/Main.lua"));
        Assert.Equal("1.0.5", _scene.Host.Preferences.GetString(GameManager.LocalVersionKey));
    }

    [Fact]
    public void AnOlderDataFolderIsExtractedMovedAndUpdatedInThatOrder()
    {
        _scene = new ClientScene(start: ClientStart.Begun with { CompleteDataFolder = false });
        Package("1.0.6");
        WriteData("1.0.5");
        using var log = new LogCapture();

        StartAndWaitForTheLoginScreen();

        var lines = log.Messages.ToList();
        // IndexOf gives -1 for a line that was never logged. Requiring the first index to be at
        // least 0 and each later one to exceed the one before proves presence and order together,
        // and the joined log becomes the failure message.
        var need = lines.IndexOf("need update from sa");
        var extracted = lines.IndexOf("开始解压提炼包");
        var ready = lines.IndexOf("localVerStr:1.0.6");
        Assert.True(need >= 0 && extracted > need && ready > extracted, string.Join("\n", lines));
        Assert.Equal("Main = {} return 5", File.ReadAllText(Util.DataPath + "scripts/Main.lua"));
        // Package lays the UI bundles out as loose files, not inside an archive, so this checks
        // the move step separately from the unzipping.
        Assert.True(File.Exists(Util.DataPath + UiPackageLoader.MainDescription), "The packaged UI bundles were not moved into the data folder.");
    }

    [Fact]
    public void AMissingFileListForcesTheExtractionEvenWhenTheVersionsAgree()
    {
        _scene = new ClientScene(start: ClientStart.Begun with { CompleteDataFolder = false });
        Package("1.0.5");
        WriteData("1.0.5");
        // Both versions still read 1.0.5, so the version comparison asks for no update, and the
        // body returning 5 can only come from an extraction forced by the missing list.
        File.Delete(_scene.DataFolder + "files.txt");
        using var log = new LogCapture();

        StartAndWaitForTheLoginScreen();

        Assert.DoesNotContain("need update from sa", log.Messages);
        Assert.Equal("Main = {} return 5", File.ReadAllText(Util.DataPath + "scripts/Main.lua"));
        Assert.True(File.Exists(Util.DataPath + "files.txt"));
    }

    private void StartAndWaitForTheLoginScreen()
    {
        var main = _scene!.AddEntry();
        // The frame limit turns a stalled chain into a failed assertion instead of an endless run.
        Assert.True(_scene.StepUntil(() => main.gameMgr!.inited, maxFrames: 3000));
    }

    private void Package(string version)
    {
        // File names are appended directly, so this path has to end in a separator.
        var packaged = _scene!.PackagedFolder;
        Directory.CreateDirectory(packaged);
        File.WriteAllText(packaged + "version.txt", version);
        File.WriteAllBytes(packaged + "datas_0.zip", Zips.Of());
        // The archive holds Main.lua at its top level, while the tests expect extraction to place
        // it at scripts/Main.lua under the data path.
        File.WriteAllBytes(packaged + "scripts_1.zip", Zips.Of(("Main.lua", "Main = {} return 5")));
        UiPackageFolder.WriteInto(packaged);
        File.WriteAllText(packaged + "files.txt", "datas_0.zip|d|1\nscripts_1.zip|d|1\n"
            + $"{UiPackageLoader.MainDescription}|x|1\n{UiPackageLoader.ResDescription}|x|1\n{UiPackageLoader.ResResources}|x|1\n");
    }

    private void WriteData(string version)
    {
        var data = _scene!.DataFolder;
        Directory.CreateDirectory(data + "datas");
        Directory.CreateDirectory(data + "scripts");
        File.WriteAllText(data + "scripts/Main.lua", "Main = {} return 4");
        File.WriteAllText(data + "version.txt", version);
        File.WriteAllText(data + "files.txt", "scripts/Main.lua|x|1\n");
    }
}

/// <summary>The hand-over to the scripts once the player enters the game.</summary>
public sealed class GameManagerScriptTests
{
    [Fact]
    public void EnteringTheGameCallsTheScriptsInitializeWhoseCallbackBringsUpTheBattleThenCallsOnInitOK()
    {
        // The script records its own trace, expected to read "init ok0 battle": Initialize ran
        // first, select('#') counted 0 arguments for OnInitOK, and battleViewMgr was already
        // updating by then.
        using var host = new ScriptHost("""
            Main = { steps = {} }
            function Main.Initialize(done) table.insert(Main.steps, 'init') done() end
            function Main.OnInitOK(...)
              table.insert(Main.steps, 'ok' .. select('#', ...))
              table.insert(Main.steps, BaseBehaviour.battleViewMgr.isOnUpdate and 'battle' or 'no battle')
            end
            """).Start();
        var camera = host.Create("Main Camera");
        camera.Tag = Morrowfenwick.Engine.Scene.Tags.MainCamera;
        camera.AddComponent<Morrowfenwick.Engine.Rendering.Camera>();

        BaseBehaviour.gameMgr!.CallLuaInit();

        Assert.Equal(new object[] { "init ok0 battle" }, host.Run("return table.concat(Main.steps, ' ')"));
        Assert.NotNull(BaseBehaviour.battleViewMgr!.logicMgr);
    }
}

/// <summary>A client whose built-in resources lack the loading panel.</summary>
public sealed class GameManagerWithoutTemplateTests
{
    [Fact]
    public void AStartWithoutTheLoadingPanelsTemplateStopsWithAnErrorNamingIt()
    {
        // The captures are declared before the scene, so they are disposed after it and also cover
        // what is logged while it is built and torn down.
        using var log = new LogCapture();
        using var expected = ExpectedLog.Error("\"Prefabs/UI/LoadingPanel\"");
        using var scene = new ClientScene(start: ClientStart.Begun with { Templates = false, DebugMode = true });

        scene.AddEntry();
        scene.Step(10);

        // Ten frames on, the error has been counted once, the resource callback has not been
        // reached and inited is still false, so the chain has stopped and does not retry.
        Assert.Equal(1, expected.Count);
        Assert.DoesNotContain("OnResInitOK OK!!!", log.Messages);
        Assert.False(BaseBehaviour.gameMgr!.inited);
    }
}
