/*
 * Checks that the time and memory budgets of a LuaState stop runaway scripts with an error naming
 * the culprit, and that the state can be used afterwards. Most tests share a state built with a
 * budget of 100 ms per call and 32 MB, whose opening script defines Game.Spin, an endless loop,
 * and the counter Beats. A test starts a loop through one of the host's entry points, catches the
 * LuaScriptException, and then runs a small script to prove that the state still answers. The
 * remaining tests cover how long messages are cut and which budgets the constructor refuses.
 */
using System.Diagnostics;

namespace Morrowfenwick.LuaBinding.Tests;

public sealed class LuaBudgetTests : IDisposable
{
    private const int BudgetMilliseconds = 100;
    private const long MemoryBudget = 32L * 1024 * 1024;

    private readonly RecordingLog _log = new();
    private readonly LuaState _state;

    public LuaBudgetTests()
    {
        _state = new LuaState(new LuaFileLoader(), _log, new LuaStateOptions
        {
            CallTimeBudget = TimeSpan.FromMilliseconds(BudgetMilliseconds),
            MemoryBudgetBytes = MemoryBudget,
        });
        _state.RegisterAllModules();
        _state.DoString("Beats = 0 Game = {} function Game.Spin() while true do end end", "@test.lua");
    }

    public void Dispose() => _state.Dispose();

    [Fact]
    public void AFunctionLoopingForeverIsStoppedWithinItsBudgetByAnErrorNamingIt()
    {
        var clock = Stopwatch.StartNew();

        var error = Assert.Throws<LuaScriptException>(() => _state.CallFunction("Game.Spin"));

        Assert.Equal($"test.lua:1: script function 'Game.Spin' ran longer than its time budget of {BudgetMilliseconds} ms", error.Message);
        Assert.Contains("test.lua:1: in function <test.lua:1>", error.ScriptTraceback, StringComparison.Ordinal);
        // The lower bound shows that the loop was not stopped early; the 5 seconds of slack above
        // it allow for a slow machine.
        Assert.InRange(clock.ElapsedMilliseconds, BudgetMilliseconds, BudgetMilliseconds + 5000);
        Assert.Equal(new object?[] { 2L }, _state.DoString("return 1 + 1"));
    }

    [Fact]
    public void TypedCallsByNameAndCallsOfHeldFunctionsRunUnderTheBudgetToo()
    {
        var spin = _state.GetFunction("Game.Spin")!;

        var byName = Assert.Throws<LuaScriptException>(() => _state.CallModuleFunction("Game", "Spin", 1L, "two"));
        var held = Assert.Throws<LuaScriptException>(() => spin.Call(1L, "two"));
        spin.Release();

        Assert.Equal($"test.lua:1: script function 'Game.Spin' ran longer than its time budget of {BudgetMilliseconds} ms", byName.Message);
        // A function called through a held reference has no name to report, so the message speaks
        // of a script callback, where the call by name gives Game.Spin.
        Assert.Equal($"test.lua:1: a script callback ran longer than its time budget of {BudgetMilliseconds} ms", held.Message);
        Assert.Equal(new object?[] { 2L }, _state.DoString("return 1 + 1"));
    }

    /// <summary>
    /// The rows are ways a loop could escape: catching the error and starting over, looping in the
    /// error handler, running in coroutines, and running inside a metamethod or a callback of gsub.
    /// The budget belongs to the outermost call, so the message names runaway.lua and not
    /// Game.Spin.
    /// </summary>
    [Theory]
    [InlineData("while true do pcall(Game.Spin) end")]
    [InlineData("while true do xpcall(Game.Spin, function() while true do end end) end")]
    [InlineData("local co = coroutine.wrap(Game.Spin) co()")]
    [InlineData("while true do coroutine.resume(coroutine.create(Game.Spin)) end")]
    [InlineData("local t = setmetatable({}, { __index = function() while true do end end }) return t.x")]
    [InlineData("return (string.gsub('abc', '.', function() while true do end end))")]
    public void NoWayOfRunningScriptCodeOutlastsTheBudget(string script)
    {
        var error = Assert.Throws<LuaScriptException>(() => _state.DoString(script, "@runaway.lua"));

        Assert.Contains($"script 'runaway.lua' ran longer than its time budget of {BudgetMilliseconds} ms", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheNextFrameRunsAfterAListenerOverranAndTheListenerIsGone()
    {
        _state.DoString("""
            Looper.Add("Frame", function() while true do end end)
            Looper.Add("Frame", function() Beats = Beats + 1 end)
            """, "@listeners.lua");

        // The error is thrown only after the remaining listeners have run, so this frame counts a
        // beat as well.
        var error = Assert.Throws<LuaScriptException>(() => _state.Looper.RaiseFrame(0.1f));
        _state.Looper.RaiseFrame(0.1f);
        _state.Looper.RaiseFrame(0.1f);

        Assert.Equal(
            $"listeners.lua:1: Frame listener (function at listeners.lua:1) ran longer than its time budget of {BudgetMilliseconds} ms",
            error.Message);
        // Three frames make three beats. The two later frames would have thrown had the looping
        // listener still been registered.
        Assert.Equal(new object?[] { 3L }, _state.DoString("return Beats"));
    }

    [Fact]
    public void ARoutineThatNeverWaitsEndsAndTheOthersGoOn()
    {
        // The first routine waits once before it loops, so starting it succeeds and the overrun
        // happens in Resume.
        _state.DoString("""
            Routine.Start(function() Routine.WaitFrame() while true do end end)
            Routine.Start(function() while true do Routine.WaitFrame() Beats = Beats + 1 end end)
            """, "@routines.lua");

        var error = Assert.Throws<LuaScriptException>(() => _state.Routines.Resume(0.1f));
        _state.Routines.Resume(0.1f);

        Assert.Contains("routine (function at routines.lua:1) ran longer than its time budget", error.Message, StringComparison.Ordinal);
        // The second routine adds a beat in each of the two resumes, including the one that threw;
        // it is also the one routine left to count.
        Assert.Equal(new object?[] { 2L }, _state.DoString("return Beats"));
        Assert.Equal(1, _state.Routines.Count);
    }

    [Fact]
    public void AScriptAllocatingWithoutEndIsStoppedAtTheMemoryBudgetAndTheStateStaysUsable()
    {
        // This state leaves the call time at its default instead of the 100 ms of the shared
        // state, so that memory is what runs out.
        using var state = new LuaState(new LuaFileLoader(), null, new LuaStateOptions { MemoryBudgetBytes = MemoryBudget });

        var error = Assert.Throws<LuaScriptException>(() => state.DoString("""
            Kept = {}
            local grow = {}
            while true do grow[#grow + 1] = string.rep("x", 1000) .. #grow end
            """, "@grow.lua"));
        // The table grow is a local of the failed script, so a collection can free it, while the
        // global Kept must survive.
        state.CollectGarbage();

        // Lua counts in kilobytes, so the factor of 1024 turns its figure into bytes, comparable
        // with MemoryUsed.
        var counted = Convert.ToDouble(state.DoString("return collectgarbage('count') * 1024")[0], System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal("script 'grow.lua' ran out of memory: the scripts may hold at most 32 MB", error.Message);
        Assert.InRange(state.MemoryUsed, 0, MemoryBudget / 4);
        // The host's figure and Lua's own may differ by up to 64 KB either way; a larger gap would
        // mean that the host's accounting had drifted over the failed allocations.
        Assert.InRange(state.MemoryUsed - counted, -64 * 1024, 64 * 1024);
        Assert.Equal(new object?[] { "table", 6L }, state.DoString("Kept[1] = 'still here' return type(Kept), #('abcdef')"));
    }

    [Fact]
    public void AScriptCatchingTheMemoryErrorGoesOnOnceItLetsGo()
    {
        // The table t is local to the function inside pcall, so once the error is caught nothing
        // refers to it and the collection makes room for the new string.
        var results = _state.DoString("""
            local ok, message = pcall(function() local t = {} while true do t[#t + 1] = {} end end)
            collectgarbage()
            return ok, message, #string.rep("y", 1000)
            """);

        Assert.Equal(new object?[] { false, "not enough memory", 1000L }, results);
    }

    [Fact]
    public void AHugeErrorMessageReachesTheHostCut()
    {
        // Level 0 keeps Lua from putting a position in front, so the message starts with the
        // repeated letter itself.
        var error = Assert.Throws<LuaScriptException>(() => _state.DoString("error(string.rep('é', 5000000), 0)"));

        Assert.InRange(error.Message.Length, 1000, 20000);
        Assert.StartsWith("éééé", error.Message, StringComparison.Ordinal);
        // The letter takes two bytes in UTF-8, so the text has 10,000,000 bytes; 16,384 of them
        // are kept, which is 8,192 letters, and 9,983,616 are reported as cut.
        Assert.EndsWith($"… ({(5000000 * 2) - (16 * 1024)} more bytes)", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHugePrintedLineReachesTheLogCut()
    {
        _state.DoString("print(string.rep('z', 10000000))");

        var line = Assert.Single(_log.Infos);
        Assert.EndsWith("more bytes)", line, StringComparison.Ordinal);
        Assert.InRange(line.Length, 1000, 20000);
    }

    /// <summary>
    /// Each row breaks one limit and keeps the other valid, so the exception can only come from the
    /// budget under test: one byte too little memory, or no time at all.
    /// </summary>
    [Theory]
    [InlineData(LuaStateOptions.MinimumMemoryBudgetBytes - 1, 5000)]
    [InlineData(LuaStateOptions.DefaultMemoryBudgetBytes, 0)]
    public void BudgetsBelowTheLeastAreRefused(long memory, int milliseconds)
    {
        var options = new LuaStateOptions { MemoryBudgetBytes = memory, CallTimeBudget = TimeSpan.FromMilliseconds(milliseconds) };

        Assert.Throws<ArgumentOutOfRangeException>(() => new LuaState(new LuaFileLoader(), null, options));
    }
}
