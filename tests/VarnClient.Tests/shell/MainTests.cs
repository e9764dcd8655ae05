/*
 * Tests how the entry component passes focus changes and quitting on to the Lua table Main, and
 * that its destruction is logged. The constructor adds the component, so start-up is under way
 * when a test begins, and each test steps the scene to the stage it needs. The script joins its
 * recorded calls into one string for comparison.
 */
using Morrowfenwick.Engine.Platform;

namespace VarnClient.Tests;

/// <summary>
/// The application notifications the entry component forwards to the scripts, on a client whose start-up is begun by
/// the entry component and runs with the real UI package bundles to the login screen.
/// </summary>
public sealed class MainTests : IDisposable
{
    private const string Script = """
        Main = { calls = {} }
        function Main.OnApplicationQuit(n) table.insert(Main.calls, 'quit' .. n) end
        function Main.OnApplicationLogin(n) table.insert(Main.calls, 'login' .. n) end
        function Main.Calls() return table.concat(Main.calls, ' ') end
        """;

    private readonly ClientScene _scene = new(start: ClientStart.Begun with { MainScript = Script });
    private readonly Main _entry;

    public MainTests()
    {
        _entry = _scene.AddEntry();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void FocusChangesReachTheScriptsOnlyOnceTheLoginScreenShows()
    {
        Focus(false);
        Assert.False(_entry.app_is_focus);
        Assert.False(_entry.gameMgr!.inited);
        // Calls needs a Lua state, so the chain runs until one exists; the empty record then shows
        // that the early focus loss was withheld.
        Assert.True(_scene.StepUntil(() => BaseBehaviour.luaMgr?.lua is not null));
        Assert.Equal("", Calls());

        Assert.True(_scene.StepUntil(() => _entry.gameMgr.inited));
        Focus(true);
        Focus(false);

        Assert.Same(BaseBehaviour.gameMgr, _entry.gameMgr);
        Assert.False(_entry.app_is_focus);
        // Gaining focus arrives as OnApplicationLogin(1) and losing it as OnApplicationQuit(1);
        // the loss before the login screen is not replayed.
        Assert.Equal("login1 quit1", Calls());
    }

    [Fact]
    public void QuittingTellsTheScriptsTwice()
    {
        Assert.True(_scene.StepUntil(() => _entry.gameMgr!.inited));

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
        // Queued input is delivered by the next step.
        _scene.Step();
    }

    private static string Calls() => (string)BaseBehaviour.luaMgr!.CallFunction("Main.Calls")![0]!;
}
