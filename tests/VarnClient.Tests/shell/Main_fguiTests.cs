/*
 * Covers an entry component that starts the chain to the login screen but passes no focus or quit
 * events to the Lua scripts. The constructor prepares a temporary folder and adds the component
 * last, so the UI bundles and the script are on disk when start-up begins. The tests then run the
 * host until gameMgr.inited or destroy the component directly, and check the application state,
 * the script's record and the session.
 */
using Morrowfenwick.Engine.Resources;
using VarnClient.Define;
using VarnClient.UI;

namespace VarnClient.Tests;

/// <summary>
/// The reduced entry component on a debug run with the shipped screen templates, the UI package bundles and a
/// script "Main" that records what reaches it: it begins the chain to the login screen and forwards nothing.
/// </summary>
#pragma warning disable CA1707 // named after the class it tests
public sealed class Main_fguiTests : IDisposable
#pragma warning restore CA1707
{
    private const string Script = """
        Main = { calls = {} }
        function Main.OnApplicationQuit(n) table.insert(Main.calls, 'quit' .. n) end
        function Main.OnApplicationLogin(n) table.insert(Main.calls, 'login' .. n) end
        function Main.Calls() return table.concat(Main.calls, ' ') end
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("varn-main-fgui-").FullName;
    private readonly ClientScene _scene;
    private readonly Main_fgui _entry;

    public Main_fguiTests()
    {
        _scene = new ClientScene(Resources(), folder: _root, writableFolder: _root);
        UiPackageFolder.WriteInto(_root + "/res/");
        Directory.CreateDirectory(_root + "/Lua");
        File.WriteAllText(_root + "/Lua/Main.lua", Script);
        var node = _scene.Host.Scene.Create("GameManager");
        // The tag is set before AddComponent because ManagementCenter finds the manager object by
        // it, and the component may need that as soon as it is attached.
        node.Tag = ManagementCenter.ManagerTag;
        _entry = node.AddComponent<Main_fgui>();
    }

    public void Dispose()
    {
        // The scene is disposed first, so files it may still hold open in the folder do not block
        // the delete.
        _scene.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void ItStartsTheClientAndBeginsTheChainToTheLoginScreen()
    {
        Assert.Equal(AppState.IsPlaying, AppConst.AppState);
        Assert.Same(_entry, ManagementCenter.main);
        Assert.True(_entry.Owner.KeepAlive);

        Assert.True(_scene.Host.RunUntil(() => BaseBehaviour.gameMgr!.inited, 300, ClientScene.Frame));

        Assert.NotNull(LoginUI.Instance().gameObject);
        Assert.Null(_scene.Host.Scene.FindByName(nameof(ADListener3614)));
    }

    [Fact]
    public void FocusAndQuittingReachNoScriptAndQuittingTurnsTheStateToExiting()
    {
        // Reaching the login screen first rules out scripts that are not ready as the reason for
        // an empty record.
        Assert.True(_scene.Host.RunUntil(() => BaseBehaviour.gameMgr!.inited, 300, ClientScene.Frame));

        ((Morrowfenwick.Engine.Platform.HeadlessPlatform)_scene.Host.Platform).QueueInput(input => input.HasFocus = false);
        _scene.Step();
        _scene.Host.RequestQuit();

        // The Exiting state shows that the quit did reach the client, so the empty string from
        // Main.Calls means it was not forwarded.
        Assert.Equal(AppState.Exiting, AppConst.AppState);
        Assert.Equal(new object[] { "" }, BaseBehaviour.luaMgr!.CallFunction("Main.Calls"));
    }

    [Fact]
    public void DestroyingItIsLoggedAndEndsTheSession()
    {
        using var log = new LogCapture();

        _entry.Owner.Destroy();
        _scene.Step();

        Assert.Contains("~Main_fgui was destroyed", log.Messages);
        // Ending the session is part of the component's destruction, so no separate call is needed
        // to clear Current.
        Assert.Null(ClientSession.Current);
    }

    private static MemoryResourceSource Resources() =>
        new MemoryResourceSource().Add("GameSettings.json", """{ "debugMode": true, "logMode": true }""");
}
