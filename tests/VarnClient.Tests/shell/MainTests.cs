using Morrowfenwick.Engine.Platform;
using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>The application notifications the entry component forwards to the scripts.</summary>
public sealed class MainTests : IDisposable
{
    private const string Script = """
        Main = { calls = {} }
        function Main.OnApplicationQuit(n) table.insert(Main.calls, 'quit' .. n) end
        function Main.OnApplicationLogin(n) table.insert(Main.calls, 'login' .. n) end
        function Main.Calls() return table.concat(Main.calls, ' ') end
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("varn-main-").FullName;
    private readonly ClientScene _scene;
    private readonly Main _entry;

    public MainTests()
    {
        _scene = new ClientScene(folder: _root, writableFolder: _root);
        _entry = _scene.AddEntry();
        Directory.CreateDirectory(Util.DataPath + "scripts");
        File.WriteAllText(Util.DataPath + "scripts/Main.lua", Script);
        BaseBehaviour.luaMgr!.Initialize();
    }

    public void Dispose()
    {
        _scene.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void AFocusChangeBeforeTheLoginScreenReachesNoScriptButIsKept()
    {
        Focus(false);

        Assert.False(_entry.app_is_focus);
        Assert.Same(BaseBehaviour.gameMgr, _entry.gameMgr);
        Assert.Equal("", Calls());
    }

    [Fact]
    public void QuittingTellsTheScriptsTwice()
    {
        _scene.Host.RequestQuit();

        Assert.Equal("quit1 quit1", Calls());
    }

    [Fact]
    public void DestroyingTheEntryComponentIsLogged()
    {
        using var log = new LogCapture();

        _entry.Owner.Destroy();
        _scene.Step();

        Assert.Contains("~Main was destroyed", log.Messages);
    }

    private void Focus(bool focus)
    {
        ((HeadlessPlatform)_scene.Host.Platform).QueueInput(input => input.HasFocus = focus);
        _scene.Step();
    }

    private static string Calls() => (string)BaseBehaviour.luaMgr!.CallFunction("Main.Calls")![0]!;
}
