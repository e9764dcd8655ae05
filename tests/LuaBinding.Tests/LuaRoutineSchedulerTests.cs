/*
 * Runs routines written in Lua through the binding's scheduler and checks when they resume, end or
 * fail. The constructor defines a step log in script globals; test scripts append to it with Mark,
 * and the tests read it back through Count or Steps. Starting a routine runs its body at once up
 * to the first wait. After that it moves only when a test calls Routines.Resume, directly or
 * through Step and StepUntilMarked, so one call stands for one frame.
 */
namespace Morrowfenwick.LuaBinding.Tests;

public sealed class LuaRoutineSchedulerTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public LuaRoutineSchedulerTests()
    {
        // Globals outlive a single Run, so later scripts of the same test can still reach these.
        // xUnit builds a new instance per test case, which gives each case an empty log.
        _scripts.Run("Steps = {} function Mark(s) Steps[#Steps + 1] = s end function Count() return #Steps end");
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// At 0.25 seconds a frame, a wait of 1.0 ends on frame 4 (4 × 0.25 = 1.0, exact in binary, so
    /// no rounding shifts the frame). A wait of 0 seconds still gives up one frame.
    /// </summary>
    [Theory]
    [InlineData("Routine.WaitFrame()", 1)]
    [InlineData("Routine.WaitFrames(3)", 3)]
    [InlineData("Routine.WaitSeconds(1.0)", 4)]
    [InlineData("Routine.WaitSeconds(0)", 1)]
    public void ARoutineResumesWhenItsWaitIsOver(string wait, int frames)
    {
        _scripts.Run($"Routine.Start(function() Mark('start') {wait} Mark('after') end)");

        // 'start' was already marked inside Run, so the second mark is 'after' and the result is
        // the frame that ended the wait.
        var resumedAt = StepUntilMarked(2, 0.25f);

        Assert.Equal(frames, resumedAt);
        Assert.Equal(0, _scripts.State.Routines.Count);
    }

    [Fact]
    public void ARoutineWaitsForAnAsynchronousOperation()
    {
        var operation = new FakeOperation();
        _scripts.Run("function Load(op) Routine.Start(function() Mark('start') Routine.WaitUntilDone(op) Mark('loaded') end) end");
        _scripts.State.CallFunction("Load", operation);

        // Five frames leave the count at 1 while IsDone is false; once it turns true, a single
        // frame resumes the routine.
        Step(5);
        Assert.Equal(new object?[] { 1L }, _scripts.Run("return Count()"));

        operation.IsDone = true;
        Step(1);
        Assert.Equal(new object?[] { 2L }, _scripts.Run("return Count()"));
    }

    [Fact]
    public void RoutinesStartedByTheHostGetTheirArguments()
    {
        var body = Assert.IsType<LuaFunctionRef>(Assert.Single(_scripts.Run("return function(a, b) Routine.WaitFrame() Mark(a .. b) end")));

        _scripts.State.Routines.Start(body, "x", 1);
        // Released while the routine still waits, so the scheduler must not depend on the caller's
        // hold on the function.
        body.Release();
        Step(1);

        Assert.Equal(new object?[] { "x1" }, _scripts.Run("return Steps[1]"));
    }

    [Fact]
    public void AStoppedRoutineDoesNotResume()
    {
        _scripts.Run("R = Routine.Start(function() Routine.WaitFrame() Mark('resumed') end)");

        _scripts.Run("Routine.Stop(R)");
        Step(3);

        Assert.Equal(new object?[] { 0L, false }, _scripts.Run("return Count(), Routine.IsRunning(R)"));
    }

    [Fact]
    public void AFailingRoutineThrowsAfterTheOthersHaveRun()
    {
        // The failing routine starts first, so 'other' reaches the log only if Resume carries on
        // past the failure before it throws.
        _scripts.Run("""
            Routine.Start(function() Routine.WaitFrame() error('routine broke') end)
            Routine.Start(function() Routine.WaitFrame() Mark('other') end)
            """);

        var error = Assert.Throws<LuaScriptException>(() => _scripts.State.Routines.Resume(0.1f));

        Assert.Equal("test.lua:1: routine broke", error.Message);
        Assert.Contains("stack traceback:", error.ScriptTraceback, StringComparison.Ordinal);
        Assert.Equal(new object?[] { "other" }, _scripts.Run("return Steps[1]"));
        Assert.Equal(0, _scripts.State.Routines.Count);
    }

    [Fact]
    public void WaitingOutsideARoutineIsAScriptError()
    {
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run("Routine.WaitFrame()"));

        Assert.Contains("can only wait inside a routine", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WaitingForSomethingThatIsNotAnOperationIsAScriptError()
    {
        // The body runs inside Start up to its first wait, so the error comes out of Run without
        // any Resume.
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run("Routine.Start(function() Routine.WaitUntilDone({}) end)"));

        Assert.Contains("asynchronous operation expected, got table", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A leading 1 is refused with 'x', 0 or 1.5 behind it, so the second value is checked too. The
    /// text of NaN differs between platforms, so that case compares only what stands before it.
    /// </summary>
    [Theory]
    [InlineData("coroutine.yield(1, 'x')", "(1, \"x\")")]
    [InlineData("coroutine.yield(2, {})", "(2, table)")]
    [InlineData("coroutine.yield(2, 0/0)", "(2, ")]
    [InlineData("coroutine.yield(3, 5)", "(3, 5)")]
    [InlineData("coroutine.yield(1, 0)", "(1, 0)")]
    [InlineData("coroutine.yield(1, 1.5)", "(1, 1.5)")]
    [InlineData("coroutine.yield('later')", "(\"later\", nil)")]
    [InlineData("coroutine.yield()", "(nil, nil)")]
    public void ARoutineYieldingWhatIsNoWaitEndsAndTheOthersGoOn(string yield, string shown)
    {
        _scripts.Run($"""
            Routine.Start(function() while true do Routine.WaitFrame() Mark('other') end end)
            Routine.Start(function() Routine.WaitFrame() {yield} Mark('resumed') end)
            """);

        // This frame marks 'other' once although it throws, and the two steps below mark it twice
        // more: 1 + 2 = 3. A count of 4 would mean the ended routine had gone on.
        var error = Assert.Throws<LuaScriptException>(() => _scripts.State.Routines.Resume(0.1f));
        Step(2);

        Assert.Contains($"routine (function at test.lua:2) yielded {shown}", error.Message, StringComparison.Ordinal);
        Assert.Contains("which is no wait", error.Message, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", error.ScriptTraceback, StringComparison.Ordinal);
        Assert.Equal(new object?[] { 3L }, _scripts.Run("return Count()"));
        Assert.Equal(1, _scripts.State.Routines.Count);
    }

    [Fact]
    public void ARoutineFailingWithAnErrorObjectThatCannotBeShownStillEnds()
    {
        _scripts.Run("""
            Routine.Start(function()
              Routine.WaitFrame()
              error(setmetatable({}, { __tostring = function() error('not shown') end }))
            end)
            """);

        var error = Assert.Throws<LuaScriptException>(() => _scripts.State.Routines.Resume(0.1f));
        // Must not throw: the failed routine is no longer there to be resumed.
        Step(1);

        Assert.Equal("(error object is a table value)", error.Message);
        Assert.Equal(0, _scripts.State.Routines.Count);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _scripts.State.Routines.Resume(0.1f);
        }
    }

    /// <summary>
    /// Returns the 1-based frame at which the log first holds enough marks, or -1 after 20 frames,
    /// so a routine that never resumes fails the assertion instead of looping forever.
    /// </summary>
    private int StepUntilMarked(int marks, float deltaTime)
    {
        for (var frame = 1; frame <= 20; frame++)
        {
            _scripts.State.Routines.Resume(deltaTime);
            if (_scripts.Run("return Count()") is [long count] && count >= marks)
            {
                return frame;
            }
        }

        return -1;
    }
}
