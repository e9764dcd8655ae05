/*
 * Provokes errors inside the binding's embedded Lua files and checks that the message or traceback
 * points at the right line of the right file. The expected line is not written down: LineOf finds
 * a code fragment in the embedded resource and counts lines up to it, so edits that only move the
 * code do not break the tests.
 */
namespace Morrowfenwick.LuaBinding.Tests;

/// <summary>The binding's own Lua files: embedded, and named in errors by file and true line.</summary>
public sealed class LuaRuntimeScriptTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// The last fragment runs on over the following lines because it must occur once in the file;
    /// the line counted is still the one where it starts.
    /// </summary>
    [Theory]
    [InlineData("runtime.lua", "Routine.Nope()", "error(rt.no_member(\"library\"")]
    [InlineData("routines.lua", "Routine.Start(function() Routine.WaitFrames(0) end)", "positive whole number expected")]
    [InlineData("sandbox.lua", "io.open('x')", "__index = function(_, k) error(lib")]
    [InlineData("classes.lua", "Counter.New():Nope()", "error(no_member(\"class\", name, key), 2)\n  end\n  mt.__newindex")]
    public void ATracebackThroughTheRuntimeNamesTheFileAndItsLine(string file, string script, string fragment)
    {
        _scripts.State.Bind<Counter>("Counter", b => b.Constructor(() => new Counter()));

        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run(script));

        // The position may stand in the message or only in the traceback, so both are searched as
        // one text.
        Assert.Contains($"{file}:{LineOf(file, fragment)}:", error.Message + error.ScriptTraceback, StringComparison.Ordinal);
    }

    [Fact]
    public void AnErrorRaisedByTheRuntimeItselfStartsWithItsFileAndLine()
    {
        // With Game holding a number, there is no table in which Game.Counter could be published.
        _scripts.Run("Game = 5");

        var error = Assert.Throws<LuaScriptException>(() => _scripts.State.Bind<Counter>("Game.Counter", _ => { }));

        Assert.StartsWith($"classes.lua:{LineOf("classes.lua", "cannot publish")}: cannot publish 'Game.Counter'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailingBeatIsTracedThroughTheLooperFile()
    {
        _scripts.Run("Looper.Add('Frame', function() error('bad beat') end)");

        var error = Assert.Throws<LuaScriptException>(() => _scripts.State.Looper.RaiseFrame(0.1f));

        Assert.Contains($"looper.lua:{LineOf("looper.lua", "ok, err = xpcall(rec.fn, handler, dt)")}:", error.ScriptTraceback, StringComparison.Ordinal);
    }

    /// <summary>The 1-based line of the embedded file where the only occurrence of the fragment starts.</summary>
    private static int LineOf(string file, string fragment)
    {
        using var stream = typeof(LuaState).Assembly.GetManifestResourceStream("Runtime/" + file);
        Assert.NotNull(stream);
        var text = new StreamReader(stream).ReadToEnd();
        var at = text.IndexOf(fragment, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{fragment}' is not in {file}.");
        // A second occurrence would make the line ambiguous, so it fails the test rather than
        // yielding a wrong number.
        Assert.Equal(-1, text.IndexOf(fragment, at + 1, StringComparison.Ordinal));
        return text.AsSpan(0, at).Count('\n') + 1;
    }
}
