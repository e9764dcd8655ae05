/*
 * Covers the life of the script VM inside LuaManager: registration, Initialize, calls through
 * Util, errors, budgets and Close. A new ScriptHost has the manager registered but no VM; Start
 * runs Main.lua and makes calls possible, and Close takes the VM away again. Several tests
 * therefore change settings between construction and Start. After a provoked error, many tests
 * call Main.Count or a similar function to show that the same VM still answers.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.LuaBinding;
using VarnClient.Manager;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class LuaManagerTests
{
    /// <summary>
    /// Count keeps its total in the script, so a first result of 1 proves that no earlier call got
    /// through. Fail has to stay on the third line, because a test expects "Main.lua:3:" in the
    /// error and its traceback.
    /// </summary>
    private const string CountingMain = """
        Main = { calls = 0 }
        function Main.Count() Main.calls = Main.calls + 1 return Main.calls end
        function Main.Fail() error("the dungeon has no door") end
        """;

    [Fact]
    public void TheHostIsRegisteredUnderItsClassName()
    {
        using var host = new ScriptHost(CountingMain);

        // True as soon as the host is constructed; Start is not needed for the registration.
        Assert.Same(host.Manager, BaseBehaviour.GetManager("LuaManager"));
        Assert.False(host.Manager.isOnUpdate);
    }

    [Fact]
    public void ACallBeforeInitializeOrAfterCloseYieldsNothingAndCallsNoScript()
    {
        using var host = new ScriptHost(CountingMain);

        // No VM exists yet, so the call yields null and leaves no trace: the first call after
        // Start still counts 1.
        Assert.Null(Util.CallLuaMethod("Count"));
        host.Start();
        Assert.Equal(new object?[] { 1L }, Util.CallLuaMethod("Count"));
        host.Manager.Close();

        Assert.Null(Util.CallLuaMethod("Count"));
        Assert.Null(host.Manager.lua);
        Assert.Null(host.Manager.loop);
        Assert.Null(host.Manager.loader);
    }

    [Fact]
    public void InitializeRunsMainFromTheScriptFolderWithTheModulesAndThePublishedClasses()
    {
        // Main.lua requires both modules while it loads, so Start would fail without them. Probe
        // returns a JSON array holding the application name, the length of a packed four-byte
        // integer, the number of LevelType.Battle and the frame rate.
        using var host = new ScriptHost("""
            local cjson = require("cjson")
            local struct = require("struct")
            Main = {}
            function Main.Probe()
              return cjson.encode({ AppConst.AppName }), #struct.pack("<i4", 7), LevelType.Battle, AppConst.GameFrameRate
            end
            """).Start();

        Assert.Equal(ScriptHost.ScriptFolder, host.Manager.luaSrcPath);
        Assert.Equal(host.Manager.luaSrcPath, host.Manager.loader!.luaSrcPath);
        // The loop component must live on the shared manager object, which is looked up here as
        // the manager's own managerObject.
        Assert.Same(ManagementCenter.managerObject, host.Manager.managerObject);
        Assert.Same(host.Manager.loop, host.Manager.managerObject!.GetComponent<VarnClient.Behaviour.LuaLoopComponent>());
        Assert.Equal(new object?[] { "[\"Morrowfenwick\"]", 4L, 4L, 30L }, Util.CallMethod("Main", "Probe"));
    }

    [Fact]
    public void ADebugRunReadsTheScriptsOfTheProjectBesideTheApplication()
    {
        // Two Main.lua files give different answers, one in the data folder and one in the
        // project's Lua folder, so the result of Where tells which was loaded. The debugMode
        // setting decides for the project.
        using var host = new ScriptHost(
            "Main = {} function Main.Where() return 'data folder' end",
            new Morrowfenwick.Engine.Resources.MemoryResourceSource().Add("GameSettings.json", "{ \"debugMode\": true, \"logMode\": true }"));
        var project = Directory.CreateTempSubdirectory("lua-project-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(project, "Lua"));
            File.WriteAllText(Path.Combine(project, "Lua", "Main.lua"), "Main = {} function Main.Where() return 'project' end");
            // Set before Start, since that is when Main.lua is looked up and run.
            Util.ApplicationDataPath = project;

            host.Start();

            Assert.Equal(new object?[] { "project" }, Util.CallLuaMethod("Where"));
        }
        finally
        {
            Directory.Delete(project, recursive: true);
        }
    }

    [Fact]
    public void AMissingFunctionIsLoggedAndYieldsNothing()
    {
        using var host = new ScriptHost("Main = {}").Start();
        using var log = new LogCapture();
        var role = host.Create("Hero");

        // Main is an empty table here, so each of these three helpers asks for a function that
        // does not exist. Each returns null instead of throwing, and the warning gives the full
        // name with "Main." in front.
        Assert.Null(Util.CallLuaMethod("OnReceived", "Hello", new byte[] { 1 }));
        Assert.Null(Util.AddHudObject(role));
        Assert.Null(Util.GetFloatingTextPrefab());
        Assert.True(log.Contains(LogLevel.Warning, "Lua function 'Main.OnReceived' does not exist."));
        Assert.True(log.Contains(LogLevel.Warning, "Lua function 'Main.GetFloatingTextPrefab' does not exist."));
    }

    [Fact]
    public void TheHudAndTheFloatingTextComeFromTheFirstScriptResult()
    {
        // AddHudObject returns a second value that must be ignored. GetFloatingTextPrefab returns
        // a plain table, which is no prefab and so has to end as null.
        using var host = new ScriptHost("""
            Main = {}
            function Main.AddHudObject(role) Hud = role:Find("Hud") return Hud, {} end
            function Main.GetFloatingTextPrefab() return {} end
            """).Start();
        var role = host.Create("Hero");
        var hud = host.Scene.Host.Scene.Create("Hud", role);

        var added = Util.AddHudObject(role);

        Assert.NotNull(added);
        // The script returned the Hud object itself; what the caller gets is the HUDObject
        // component on it.
        Assert.Same(hud.GetComponent<VarnClient.HUD.HUDObject>(), added);
        Assert.Null(Util.GetFloatingTextPrefab());
    }

    [Fact]
    public void AScriptErrorReachesTheCallerWithTheScriptsMessageAndTraceback()
    {
        using var host = new ScriptHost(CountingMain).Start();

        var error = Assert.Throws<LuaScriptException>(() => Util.CallLuaMethod("Fail"));

        Assert.Equal("Main.lua:3: the dungeon has no door", error.Message);
        Assert.Contains("stack traceback:", error.ScriptTraceback, StringComparison.Ordinal);
        Assert.Contains("Main.lua:3: in ", error.ScriptTraceback, StringComparison.Ordinal);
        // The error ended one call and not the VM: Count answers, and with 1, since Fail does not
        // touch the counter.
        Assert.Equal(new object?[] { 1L }, Util.CallLuaMethod("Count"));
    }

    [Fact]
    public void AMissingMainEndsInitializeWithAnErrorAndLeavesNoVm()
    {
        // Declared before the host, so it is already listening when the host is built and is
        // disposed after it.
        using var error = ExpectedLog.Error("FileNotFoundException: Script 'Main.lua' was not found");
        using var host = new ScriptHost(start: ClientStart.Begun with { MainScript = null });

        // Start is not called here; the client begins by itself during these frames, so the
        // missing Main.lua is logged instead of thrown at the test.
        host.Scene.Step(10);

        Assert.Equal(1, error.Count);
        // The game manager must not report itself ready when the scripts could not be loaded.
        Assert.False(BaseBehaviour.gameMgr!.inited);
        Assert.Null(host.Manager.lua);
        Assert.Null(Util.CallLuaMethod("Initialize"));
    }

    [Fact]
    public void AScriptWithASyntaxErrorNamesTheFileAndTheLine()
    {
        using var host = new ScriptHost("Main = {}\nfunction Main.Broken(\n  return 1\nend\n");

        // Initialize is called directly so that the exception reaches the test rather than the
        // log.
        var error = Assert.Throws<LuaScriptException>(host.Manager.Initialize);

        Assert.StartsWith("Main.lua:3:", error.Message, StringComparison.Ordinal);
        Assert.Null(host.Manager.lua);
    }

    /// <summary>
    /// The rows cover a wrong type for an integer, a function, an object and a property, and a
    /// write to a read-only property. In the CTimer row the string is #4, as the timer before the
    /// colon is not counted.
    /// </summary>
    [Theory]
    [InlineData("LuaHelper.InitBeginPlay('one')", "bad argument #1 to 'LuaHelper.InitBeginPlay' (integer expected, got string)")]
    [InlineData("LuaHelper.LoadLevel(LevelType.Main, {}, 5)", "bad argument #3 to 'LuaHelper.LoadLevel' (function expected, got number)")]
    [InlineData("CTimer.Create():AddLuaTimer(1, 0, {}, 'tick')", "bad argument #4 to 'CTimer.AddLuaTimer' (function expected, got string)")]
    [InlineData("BaseBehaviour.Destroy({})", "bad argument #1 to 'BaseBehaviour.Destroy' (scene object or component expected, got table)")]
    [InlineData("AppConst.ShowFps = 'yes'", "bad value for property 'AppConst.ShowFps' (boolean expected, got string)")]
    [InlineData("AppConst.AppName = 'Other'", "property 'AppConst.AppName' is read-only")]
    public void AWrongUseOfAPublishedMemberIsAScriptErrorAndTheClientGoesOn(string script, string expected)
    {
        using var host = new ScriptHost(CountingMain).Start();

        var error = Assert.Throws<LuaScriptException>(() => host.Run(script));

        // The end is compared because the script position may precede the message.
        Assert.EndsWith(expected, error.Message, StringComparison.Ordinal);
        Assert.Equal(new object?[] { 1L }, Util.CallLuaMethod("Count"));
    }

    /// <summary>
    /// The rows stand for three barriers: io.open and os.execute raise an error when called, the
    /// file helpers of Util are not published as members, and dofile refuses a name that climbs out
    /// of the script folders.
    /// </summary>
    [Theory]
    [InlineData("io.open('/etc/passwd')", "io.open is not available to scripts")]
    [InlineData("os.execute('true')", "os.execute is not available to scripts")]
    [InlineData("Util.GetFileText('/etc/passwd')", "class 'Util' has no member 'GetFileText'")]
    [InlineData("Util.CopyDir('/etc', '/tmp/x')", "class 'Util' has no member 'CopyDir'")]
    [InlineData("dofile('../../etc/passwd')", "is not a relative name inside the script folders")]
    public void AnEscapeFromTheClientsHostIsAClearScriptError(string script, string expected)
    {
        using var host = new ScriptHost(CountingMain).Start();

        var error = Assert.Throws<LuaScriptException>(() => host.Run(script));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ScriptsGetTheirFrameBeatAndWaitingRoutinesOnLaterFrames()
    {
        // Both the listener and the routine are registered while Main.lua runs, before the first
        // frame. The routine must still be waiting after two frames and awake after four, while
        // the listener counts one per frame.
        using var host = new ScriptHost("""
            Main = { frames = 0, woke = false }
            Looper.Add("Frame", function(dt) Main.frames = Main.frames + 1 end)
            Routine.Start(function() Routine.WaitFrames(3) Main.woke = true end)
            function Main.State() return Main.frames, Main.woke end
            """).Start();

        host.Scene.Step(2);
        Assert.Equal(new object?[] { 2L, false }, Util.CallLuaMethod("State"));
        host.Scene.Step(2);
        Assert.Equal(new object?[] { 4L, true }, Util.CallLuaMethod("State"));

        host.Manager.Close();
        // The component is looked up a step after Close, when its removal has taken effect. The
        // manager object must still be found by its tag, so Close may not take it along.
        host.Scene.Step();
        Assert.Null(host.Scene.Host.Scene.FindWithTag(ManagementCenter.ManagerTag)!.GetComponent<VarnClient.Behaviour.LuaLoopComponent>());
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndTheOthersGoOn()
    {
        // The first routine fails after one frame and the second wakes after two, so the second
        // has to outlive the failure. Three steps cover both waits.
        using var host = new ScriptHost("""
            Main = { woke = false }
            Routine.Start(function() Routine.WaitFrame() error("lost in the fog") end)
            Routine.Start(function() Routine.WaitFrames(2) Main.woke = true end)
            function Main.Woke() return Main.woke end
            """).Start();
        using var failed = ExpectedLog.Error("A script routine failed: Main.lua:2: lost in the fog");

        host.Scene.Step(3);

        Assert.Equal(1, failed.Count);
        Assert.Equal(new object?[] { true }, Util.CallLuaMethod("Woke"));
    }

    [Fact]
    public void TheScriptsRunUnderTheDeploymentsBudgetsAndTheGameGoesOn()
    {
        // The first listener never returns by itself and has to be cut off; the second, registered
        // after it, shows whether the rest of the frame still runs. Main.Grow fills memory until
        // the other budget stops it.
        using var host = new ScriptHost("""
            Main = { frames = 0 }
            Looper.Add("Frame", function() while true do end end)
            Looper.Add("Frame", function() Main.frames = Main.frames + 1 end)
            function Main.Grow() local t = {} while true do t[#t + 1] = {} end end
            function Main.Frames() return Main.frames end
            """);
        // The time budget is wide enough that filling the memory budget cannot run out of time first on a busy machine.
        AppConst.Deployment = AppConst.Deployment with { ScriptCallBudgetMilliseconds = 1000, ScriptMemoryBudgetMegabytes = 24 };
        // Started after the deployment is changed, because the VM takes its budgets from there;
        // the Options checked below show both values converted, 24 MB being 25,165,824 bytes.
        host.Start();
        using var overrun = ExpectedLog.Error("Frame listener (function at Main.lua:2) ran longer than its time budget of 1000 ms");

        host.Scene.Step(3);
        var memory = Assert.Throws<LuaScriptException>(() => Util.CallLuaMethod("Grow"));

        Assert.Equal(TimeSpan.FromMilliseconds(1000), host.Lua.Options.CallTimeBudget);
        Assert.Equal(24L * 1024 * 1024, host.Lua.Options.MemoryBudgetBytes);
        // One log entry for three frames: the endless listener is not reported again, while the
        // second listener has counted all three, as the last assertion shows.
        Assert.Equal(1, overrun.Count);
        Assert.Equal("script function 'Main.Grow' ran out of memory: the scripts may hold at most 24 MB", memory.Message);
        Assert.Equal(new object?[] { 3L }, Util.CallLuaMethod("Frames"));
    }

    [Fact]
    public void ScriptsCallByNamesOfAHundredPartsWithManyArgumentsAndResults()
    {
        // The loop nests 99 tables called Deep, and the name is "Deep." 98 times plus a final
        // "Deep", so 99 parts, or a hundred with Echo. Passing 50,000 numbers out and back checks
        // that neither the arguments nor the results are cut off: the count and the last entry
        // must both be 50,000.
        using var host = new ScriptHost("""
            Main = {}
            local t = _G for i = 1, 99 do t.Deep = {} t = t.Deep end
            function t.Echo(...) return ... end
            function Main.Probe()
              local args = {} for i = 1, 50000 do args[i] = i end
              local name = string.rep("Deep.", 98) .. "Deep"
              local results = { Util.CallMethod(name, "Echo", table.unpack(args)) }
              return #results, results[50000]
            end
            """).Start();

        Assert.Equal(new object?[] { 50000L, 50000L }, Util.CallLuaMethod("Probe"));
    }

    private sealed class Marker : Morrowfenwick.Engine.Scene.Component;
}
