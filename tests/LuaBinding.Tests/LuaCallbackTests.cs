/*
 * Follows script functions into the host as delegates: how they are called, compared, handed back,
 * released and refused. The constructor binds Bell, whose members take callbacks of several types,
 * and defines Note, which appends to the global list Heard. Tests pass the one bell to a script
 * function that adds listeners, ring it from the host, and read Heard or Count to see the effect.
 */
using System.Runtime.CompilerServices;

namespace Morrowfenwick.LuaBinding.Tests;

public sealed class LuaCallbackTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();
    private readonly Bell _bell = new();

    public LuaCallbackTests()
    {
        // Action of string has to be known to the state before AddNamed can take a script
        // function. Action of int is left out on purpose, so that AddNumbered shows the error for
        // an unknown type.
        _scripts.State.Delegates.AddAction<string>();
        _scripts.State.Bind<Bell>("Bell", b => b
            .Method<Action>("Add", (bell, listener) => bell.Add(listener))
            .Method<Action>("Remove", (bell, listener) => bell.Remove(listener))
            .Method<Action<string>>("AddNamed", (bell, listener) => bell.AddNamed(listener))
            .Method<Action<int>>("AddNumbered", (_, _) => { })
            .Function<Action?, Action?>("Echo", (_, listener) => listener)
            .Method("Clear", bell => bell.Clear())
            .Method<string>("Ring", (bell, name) => bell.Ring(name))
            .Property("Count", bell => bell.Count));
        _scripts.Run("Heard = {} function Note(text) Heard[#Heard + 1] = text end");
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void AScriptFunctionIsAcceptedWhereAMemberTakesACallback()
    {
        _scripts.Run("""
            function Listen(bell)
              bell:Add(function() Note('rang') end)
              bell:AddNamed(function(name) Note('rang ' .. name) end)
            end
            """);

        _scripts.State.CallFunction("Listen", _bell);
        _bell.Ring("twice");

        Assert.Equal(new object?[] { "rang", "rang twice" }, _scripts.Run("return Heard[1], Heard[2]"));
    }

    [Fact]
    public void TheSameFunctionGivesAnEqualCallbackSoItCanBeRemoved()
    {
        _scripts.Run("""
            local function ding() Note('ding') end
            function Listen(bell) bell:Add(ding) bell:Add(ding) end
            function Forget(bell) bell:Remove(ding) end
            """);

        _scripts.State.CallFunction("Listen", _bell);
        _scripts.State.CallFunction("Forget", _bell);
        _bell.Ring("once");

        // The function was added twice and removed once. Removal works only if each conversion of
        // ding gives an equal delegate; otherwise Count would still be 2 and ringing would note
        // two entries.
        Assert.Equal(1, _bell.Count);
        Assert.Equal(new object?[] { 1L }, _scripts.Run("return #Heard"));
    }

    [Fact]
    public void ACallbackMadeFromAScriptFunctionGoesBackAsThatFunction()
    {
        // The function rawequal ignores metamethods, so the result is true only if the very same
        // function comes back and not a wrapper around it.
        _scripts.Run("function Echo(bell) local f = function() end return rawequal(bell:Echo(f), f) end");

        var results = _scripts.State.CallFunction("Echo", _bell);

        Assert.Equal(new object?[] { true }, results);
    }

    [Fact]
    public void TheFunctionIsReleasedOnceTheHostLetsGoOfEveryCallback()
    {
        var before = _scripts.State.ReferenceCount;
        _scripts.Run("function Listen(bell) for i = 1, 3 do bell:Add(function() end) end end");
        _scripts.State.CallFunction("Listen", _bell);
        Settle();
        // While the bell holds the callbacks, their three functions must stay referenced, however
        // often either collector runs.
        Assert.Equal(before + 3, _scripts.State.ReferenceCount);

        _bell.Clear();
        Settle();

        Assert.Equal(before, _scripts.State.ReferenceCount);
    }

    /// <summary>
    /// The members are called with a dot and B as self; argument numbers leave self out, so the
    /// value after B is argument 1.
    /// </summary>
    [Theory]
    [InlineData("Bell.Add(B, 5)", "bad argument #1 to 'Bell.Add' (function expected, got number)")]
    [InlineData("Bell.AddNamed(B, {})", "bad argument #1 to 'Bell.AddNamed' (function expected, got table)")]
    [InlineData("Bell.AddNumbered(B, function() end)", "Bell.AddNumbered: Script functions cannot become Action`1")]
    public void AWrongCallbackArgumentIsABadArgument(string script, string message)
    {
        _scripts.Run("function Keep(bell) B = bell end");
        _scripts.State.CallFunction("Keep", _bell);

        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run(script));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>Lets the host's collector find dropped callbacks, then releases their functions and collects the scripts' side.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Settle()
    {
        // One side's collection can free what the other side only finds in a later round, so a
        // single pass might leave references counted.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            _scripts.State.CollectGarbage();
        }
    }
}
