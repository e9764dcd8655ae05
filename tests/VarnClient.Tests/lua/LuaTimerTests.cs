/*
 * Checks timers that call Lua functions, advancing them by hand with OnUpdate instead of stepping
 * frames. One test lets the script create its timer, the other creates it from C# with Lua objects
 * it can watch for release. The script and the test reach the same timers through CTimer.Create,
 * so they are cleared before and after each test.
 */
using VarnClient.Component;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class LuaTimerTests : IDisposable
{
    private readonly ScriptHost _host = new ScriptHost("""
        Main = {}
        Fired = {}
        Quest = { name = "quest" }
        function Quest.OnTimer(self, param) Fired[#Fired + 1] = self.name .. " " .. tostring(param) end
        function Main.Start() return CTimer.Create():AddLuaTimer(0.1, 0, Quest, Quest.OnTimer, "dawn") end
        function Main.Fired() return table.concat(Fired, "; ") end
        """).Start();

    private readonly CTimer _timers = CTimer.Create();

    public LuaTimerTests()
    {
        _timers.ClearAllTimer();
    }

    public void Dispose()
    {
        _timers.ClearAllTimer();
        _host.Dispose();
    }

    [Fact]
    public void AScriptTimerCallsItsFunctionWithItsTableAndParameterOnce()
    {
        Util.CallLuaMethod("Start");

        // Ten updates of 0.05 s make 0.5 s, well past the 0.1 s delay. With an interval of 0 the
        // timer must fire once; a second call would give "quest dawn; quest dawn".
        for (var i = 0; i < 10; i++)
        {
            _timers.OnUpdate(0.05f);
        }

        Assert.Equal("quest dawn", Util.CallLuaMethod("Fired")![0]);
        Assert.Empty(_timers.Timers);
    }

    [Fact]
    public void TheScriptReferencesAreReleasedOnceWhenTheTimerIsDisposed()
    {
        var self = _host.Lua.GetTable("Quest")!;
        var func = _host.Lua.GetFunction("Quest.OnTimer")!;
        var param = _host.Lua.NewTable();

        // With an interval of 0.1 s the timer stays after it fires, so its references must still
        // be held after the first update.
        var timer = _timers.AddLuaTimer(0f, 0.1f, self, func, param, runNow: false);
        _timers.OnUpdate(0.1f);
        Assert.False(self.IsReleased || func.IsReleased || param.IsReleased);

        _timers.RemoveTimer(timer);
        // The repeated removal, the update and the clearing all meet a timer that is already
        // removed, and none of them may release the references again.
        _timers.RemoveTimer(timer);
        _timers.OnUpdate(0.1f);
        _timers.ClearAllTimer();

        Assert.True(self.IsReleased && func.IsReleased && param.IsReleased);
    }
}
