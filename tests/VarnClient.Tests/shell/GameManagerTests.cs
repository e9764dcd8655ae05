using VarnClient.Manager;
using VarnClient.UI;
using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>The start-up chain of the registered driver, begun on a started client with the shipped screen templates.</summary>
public sealed class GameManagerTests : IDisposable
{
    private readonly ScreenScene _scene = new(ownApplicationFolder: true);

    public GameManagerTests()
    {
        // The chain switches the log to the settings' choice; the test needs to see it.
        AppConst.LogMode = true;
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void DebugModeClosesThePanelInTheFrameItOpenedAndTheManifestCallsBackAtOnce()
    {
        AppConst.DebugMode = true;
        using var log = new LogCapture();

        BaseBehaviour.gameMgr!.Initialize();

        Assert.Null(LoadingUI.Instance().gameObject);
        Assert.Contains("OnResInitOK OK!!!", log.Messages);
        Assert.False(File.Exists(Util.DataPath + "files.txt"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDebugConsoleIsMadeWhenAskedForAndTheHostsEventSystemIsSetUpOnlyWithoutIt(bool console)
    {
        AppConst.DebugMode = true;
        AppConst.DebugConsole = console;

        BaseBehaviour.gameMgr!.Initialize();

        var made = BaseBehaviour.gameMgr.go_igdc;
        Assert.Equal(console, made?.GetComponent<Morrowfenwick.Engine.Diagnostics.DebugConsole>() is not null);
        Assert.Equal(console ? GameManager.DebugConsoleName : null, made?.Name);
        Assert.Equal(console, _scene.Host.Events.NavigationEnabled);
    }

    [Fact]
    public void ACompleteDataFolderOfTheSameVersionGoesStraightToTheUpdate()
    {
        Package("1.0.5");
        WriteData("1.0.5");
        using var log = new LogCapture();

        StartAndWaitForTheResources();

        Assert.DoesNotContain("need update from sa", log.Messages);
        Assert.Equal("return 4", File.ReadAllText(Util.DataPath + "scripts/Main.lua"));
        Assert.Equal("1.0.5", _scene.Host.Preferences.GetString(GameManager.LocalVersionKey));
    }

    [Fact]
    public void AnOlderDataFolderIsExtractedMovedAndUpdatedInThatOrder()
    {
        Package("1.0.6");
        WriteData("1.0.5");
        using var log = new LogCapture();

        StartAndWaitForTheResources();

        var need = log.Messages.ToList().IndexOf("need update from sa");
        var ready = log.Messages.ToList().IndexOf("localVerStr:1.0.6");
        Assert.True(need >= 0 && ready > need, string.Join("\n", log.Messages));
        Assert.Equal("return 5", File.ReadAllText(Util.DataPath + "scripts/Main.lua"));
    }

    [Fact]
    public void AMissingFileListForcesTheExtractionEvenWhenTheVersionsAgree()
    {
        Package("1.0.5");
        WriteData("1.0.5");
        File.Delete(Util.DataPath + "files.txt");
        using var log = new LogCapture();

        StartAndWaitForTheResources();

        Assert.DoesNotContain("need update from sa", log.Messages);
        Assert.Equal("return 5", File.ReadAllText(Util.DataPath + "scripts/Main.lua"));
        Assert.True(File.Exists(Util.DataPath + "files.txt"));
    }

    private void StartAndWaitForTheResources()
    {
        BaseBehaviour.gameMgr!.Initialize();
        Assert.True(_scene.StepUntil(() => _scene.Host.Preferences.HasKey(GameManager.LocalVersionKey), maxFrames: 3000));
    }

    private void Package(string version)
    {
        var packaged = Util.AppContentPath();
        Directory.CreateDirectory(packaged);
        File.WriteAllText(packaged + "version.txt", version);
        File.WriteAllBytes(packaged + "datas_0.zip", Zips.Of());
        File.WriteAllBytes(packaged + "scripts_1.zip", Zips.Of(("Main.lua", "return 5")));
        File.WriteAllText(packaged + "files.txt", "datas_0.zip|d|1\nscripts_1.zip|d|1\n");
    }

    private static void WriteData(string version)
    {
        Directory.CreateDirectory(Util.DataPath + "datas");
        Directory.CreateDirectory(Util.DataPath + "scripts");
        File.WriteAllText(Util.DataPath + "scripts/Main.lua", "return 4");
        File.WriteAllText(Util.DataPath + "version.txt", version);
        File.WriteAllText(Util.DataPath + "files.txt", "scripts/Main.lua|x|1\n");
    }
}

/// <summary>The hand-over to the scripts once the player enters the game.</summary>
public sealed class GameManagerScriptTests
{
    [Fact]
    public void EnteringTheGameCallsTheScriptsInitializeWhoseCallbackCallsOnInitOK()
    {
        using var host = new ScriptHost("""
            Main = { steps = {} }
            function Main.Initialize(done) table.insert(Main.steps, 'init') done() end
            function Main.OnInitOK(...) table.insert(Main.steps, 'ok' .. select('#', ...)) end
            """).Start();

        BaseBehaviour.gameMgr!.CallLuaInit();

        Assert.Equal(new object[] { "init ok0" }, host.Run("return table.concat(Main.steps, ' ')"));
    }
}

/// <summary>A client whose built-in resources lack the loading panel.</summary>
public sealed class GameManagerWithoutTemplateTests : IDisposable
{
    private readonly ScreenScene _scene = new(withTemplates: false);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AStartWithoutTheLoadingPanelsTemplateStopsWithAnErrorNamingIt()
    {
        AppConst.LogMode = true;
        AppConst.DebugMode = true;
        using var log = new LogCapture();
        using var expected = ExpectedLog.Error("\"Prefabs/UI/LoadingPanel\"");

        BaseBehaviour.gameMgr!.Initialize();
        _scene.Step(10);

        Assert.Equal(1, expected.Count);
        Assert.DoesNotContain("OnResInitOK OK!!!", log.Messages);
        Assert.False(BaseBehaviour.gameMgr!.inited);
    }
}
