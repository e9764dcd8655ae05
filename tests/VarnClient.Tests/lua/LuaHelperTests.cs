/*
 * Exercises LuaHelper from C# and from scripts: level changes, click functions of buttons,
 * callbacks, the version text and the begin-play message. The level tests share LevelScript, whose
 * hooks store the continuation they receive, so that a change halts until the test calls
 * Main.Answer. The button tests fetch function references from the VM and use IsReleased to see
 * when LuaHelper has let go of them.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Ui;
using VarnClient.Data;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class LuaHelperTests
{
    /// <summary>
    /// Main.Go passes Hub.Leave or nil according to its argument. Main.Answer clears pending before
    /// it calls the stored function; the other way round, a continuation stored during that call
    /// would be lost. Main.Steps leaves its list as it is, so notes add up over a test.
    /// </summary>
    private const string LevelScript = """
        Main = {}
        Steps = {}
        local pending
        local function note(text) Steps[#Steps + 1] = text end
        LoaderView = { Awake = function(object) print("Loader level is up at " .. object.Path) end }
        Hub = { name = "hub" }
        function Hub.Leave(self, level, continue) note("leave " .. self.name .. " " .. level) pending = continue end
        function Hub.Enter(self, level, done) note("enter " .. self.name .. " " .. level) pending = done end
        function Main.Go(withLeave) LuaHelper.LoadLevel(LevelType.Main, Hub, withLeave and Hub.Leave or nil, Hub.Enter) end
        function Main.Answer() local answer = pending pending = nil LuaHelper.CallAction(answer) end
        function Main.Steps() return table.concat(Steps, "; ") end
        """;

    [Fact]
    public void LoadingALevelLeavesThroughTheLoaderSceneAndEntersTheNewOne()
    {
        using var host = new ScriptHost(LevelScript, ScriptHost.ShippedScenes()).Start();
        host.Scene.Host.Scenes.Load("Login");
        using var log = new LogCapture();

        Util.CallLuaMethod("Go", true);
        // Stops as soon as the leave hook has run. The Loader scene is active by then, and the
        // hook has been given the level being left, Login, not the target.
        Assert.True(host.StepUntil(() => Steps().Length > 0));
        Assert.Equal("Loader", host.Scene.Host.Scenes.ActiveScene);
        Assert.Equal($"leave hub {(int)LevelType.Login}", Steps());
        Assert.True(log.Contains(LogLevel.Info, "Loader level is up"));

        // Runs the continuation that Hub.Leave received, which lets the change go on to Main and
        // its enter hook.
        Util.CallLuaMethod("Answer");
        Assert.True(host.StepUntil(() => Steps().Contains("enter", StringComparison.Ordinal)));
        Assert.Equal("Main", host.Scene.Host.Scenes.ActiveScene);
        Assert.Equal($"leave hub {(int)LevelType.Login}; enter hub {(int)LevelType.Main}", Steps());

        // This time pending holds the done function given to Hub.Enter; calling it completes the
        // change.
        Util.CallLuaMethod("Answer");
        Assert.True(log.Contains(LogLevel.Info, "OnLoadLevel Main OK!!!"));
        Assert.Equal(LevelType.Main, LuaHelper.newLevel);

        string Steps() => (string)Util.CallLuaMethod("Steps")![0]!;
    }

    [Fact]
    public void WithoutALeaveHookTheLevelChangeStopsInTheLoaderScene()
    {
        using var host = new ScriptHost(LevelScript, ScriptHost.ShippedScenes()).Start();
        host.Scene.Host.Scenes.Load("Login");

        Util.CallLuaMethod("Go", false);
        Assert.True(host.StepUntil(() => host.Scene.Host.Scenes.ActiveScene == "Loader"));
        // Thirty further steps give the change time to move on if it were going to. It must stay
        // in Loader, and the enter hook must not have run either.
        host.Scene.Step(30);

        Assert.Equal("Loader", host.Scene.Host.Scenes.ActiveScene);
        Assert.Equal(string.Empty, Util.CallLuaMethod("Steps")![0]);
    }

    [Fact]
    public void AButtonClickCallsTheFunctionWithTheButtonsObjectAndRemovingItReleasesIt()
    {
        using var host = new ScriptHost("""
            Main = {}
            function Main.Clicked(object) Clicked = object.Name end
            function Main.Result() return Clicked end
            """).Start();
        var button = host.Create("Start").AddComponent<UiButton>();
        // A listener that LuaHelper did not add. The count of 1 below shows that AddButtonClick
        // clears such listeners as well.
        button.Clicked.AddListener(() => { });
        var earlier = host.Lua.GetFunction("Main.Result")!;
        var func = host.Lua.GetFunction("Main.Clicked")!;

        LuaHelper.AddButtonClick(button, earlier);
        // The second function takes the place of the first on the same button, and the first is
        // released at that moment, before any click.
        LuaHelper.AddButtonClick(button, func);
        button.Click();

        Assert.True(earlier.IsReleased);
        Assert.Equal(1, button.Clicked.ListenerCount);
        Assert.Equal("Start", Util.CallLuaMethod("Result")![0]);

        LuaHelper.RemoveButtonClick(button);
        Assert.True(func.IsReleased);
        Assert.Equal(0, button.Clicked.ListenerCount);
    }

    [Fact]
    public void ADestroyedButtonLeavesTheClickTableAndItsFunctionIsReleased()
    {
        using var host = new ScriptHost("Main = {} function Main.Clicked() end").Start();
        var shown = host.Create("Shown").AddComponent<UiButton>();
        // This button sits on an inactive object, so the cleanup cannot rely on the object having
        // been active.
        var hidden = host.Create("Hidden", active: false).AddComponent<UiButton>();
        var forShown = host.Lua.GetFunction("Main.Clicked")!;
        var forHidden = host.Lua.GetFunction("Main.Clicked")!;
        LuaHelper.AddButtonClick(shown, forShown);
        LuaHelper.AddButtonClick(hidden, forHidden);

        // One button goes with its whole object, the other by a Destroy on the component; both
        // routes must release the function.
        shown.Owner.Destroy();
        hidden.Destroy();
        host.Scene.Step();

        Assert.True(forShown.IsReleased);
        Assert.True(forHidden.IsReleased);
        // The entry is already gone, and removing it again has to pass without an exception.
        LuaHelper.RemoveButtonClick(shown);
    }

    [Fact]
    public void ALevelChangeReleasesTheFunctionsOfTheButtonsItTookAway()
    {
        using var host = new ScriptHost(LevelScript, ScriptHost.ShippedScenes()).Start();
        host.Scene.Host.Scenes.Load("Login");
        // Created once Login is loaded, so it goes away with that scene when Loader takes over.
        var button = host.Create("Start").AddComponent<UiButton>();
        var func = host.Lua.GetFunction("Main.Steps")!;
        LuaHelper.AddButtonClick(button, func);

        Util.CallLuaMethod("Go", true);
        Assert.True(host.StepUntil(() => host.Scene.Host.Scenes.ActiveScene == "Loader"));

        Assert.True(button.IsDestroyed);
        Assert.True(func.IsReleased);
    }

    [Fact]
    public void CallActionTakesAScriptFunction()
    {
        using var host = new ScriptHost("Main = {} function Main.Run() LuaHelper.CallAction(function() Ran = true end) return Ran end").Start();

        // Ran is set inside the callback and returned right after CallAction, so true means the
        // function ran before CallAction returned.
        Assert.Equal(new object?[] { true }, Util.CallLuaMethod("Run"));
    }

    [Fact]
    public void TheVersionTextIsTheInstalledVersionOutsideDebugMode()
    {
        // Never started: the version text has to be available without a running VM.
        using var host = new ScriptHost("Main = {}");

        // Three sources in turn: the packaged version while there is no version.txt, then the
        // content of that file, then no version at all in debug mode.
        Assert.Equal("当前版本：" + ClientScene.PackagedVersion, LuaHelper.GetVersionInfo());
        File.WriteAllText(Path.Combine(ScriptHost.DataFolder, "version.txt"), "1.0.12");
        Assert.Equal("当前版本：1.0.12", LuaHelper.GetVersionInfo());
        AppConst.DebugMode = true;
        Assert.Equal("当前版本：", LuaHelper.GetVersionInfo());
    }

    [Fact]
    public void BeginPlayIsBroadcastWithTheMapId()
    {
        using var host = new ScriptHost("Main = {} function Main.Play() LuaHelper.InitBeginPlay(1201) end").Start();
        uint? started = null;
        // Kept in a variable so that the finally block removes the same delegate that was added.
        // The nullable result tells a missing broadcast from map id 0.
        Callback<uint> listener = mapid => started = mapid;
        Messenger.AddListener(LuaHelper.BeginPlayEvent, listener);
        try
        {
            Util.CallLuaMethod("Play");
        }
        finally
        {
            Messenger.RemoveListener(LuaHelper.BeginPlayEvent, listener);
        }

        Assert.Equal(1201u, started);
    }
}
