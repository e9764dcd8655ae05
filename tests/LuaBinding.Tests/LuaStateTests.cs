/*
 * Exercises a Lua state from the host side: calling script functions by dotted name, loading
 * files, reporting errors, and passing many values over the stack. Scripts are run as text or
 * written to a temporary folder that the state searches, and results come back as object arrays,
 * with Lua integers as long and floats as double. A name that leads to no function gives a null
 * result and a logged warning, whereas an error raised by a script is thrown as
 * LuaScriptException. Several tests end with an ordinary call, to show that the state still works
 * after a failure.
 */
namespace Morrowfenwick.LuaBinding.Tests;

public sealed class LuaStateTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void CallingByDottedNameReturnsEveryResultInOrder()
    {
        _scripts.Run("Game = { Net = { OnReceived = function(name, n) return name .. '!', n * 2, true, nil, 0.5 end } }");

        var results = _scripts.State.CallFunction("Game.Net.OnReceived", "Login", 21);

        // The nil in the middle keeps its place as null, so the 0.5 behind it is not lost or moved
        // forward.
        Assert.Equal(new object?[] { "Login!", 42L, true, null, 0.5 }, results);
    }

    [Fact]
    public void CallingByNameFollowsIndexMetamethodsAndSurvivesFailingOnes()
    {
        _scripts.Run("""
            local base = { Net = { Ping = function() return 'pong' end } }
            Game = setmetatable({}, { __index = base })
            Broken = setmetatable({}, { __index = function() error('no such member') end })
            Value = { NotAFunction = 3 }
            """);

        // Net exists only in base, so the lookup has to honour __index; a raw read of Game would
        // find nothing.
        Assert.Equal(new object?[] { "pong" }, _scripts.State.CallFunction("Game.Net.Ping"));
        var error = Assert.Throws<LuaScriptException>(() => _scripts.State.CallFunction("Broken.Ping"));
        Assert.Contains("no such member", error.Message, StringComparison.Ordinal);
        // Repeats the first call to show that the error raised during the lookup left the state
        // usable.
        Assert.Equal(new object?[] { "pong" }, _scripts.State.CallFunction("Game.Net.Ping"));
    }

    /// <summary>
    /// In the last case the path already breaks at Main, which is a number, so no held value is
    /// checked for Main.Value.
    /// </summary>
    [Theory]
    [InlineData("Main = { Value = 5 }", "Main.Value", "a number value")]
    [InlineData("Main = { Value = 'text' }", "Main.Value", "a string value")]
    [InlineData("Main = { Value = {} }", "Main.Value", "a table value")]
    [InlineData("Main = 5", "Main.Value", null)]
    public void ANameThatHoldsNoFunctionIsMissing(string script, string name, string? holds)
    {
        _scripts.Run(script);

        Assert.Null(_scripts.State.CallFunction(name, 1, "two"));
        Assert.Null(_scripts.State.CallModuleFunction("Main", "Value", 1L, "two"));
        // Both calls log a warning; Distinct leaves a single one only if the two ways of calling
        // word it identically.
        var warning = Assert.Single(_scripts.Log.Warnings.Distinct());
        Assert.StartsWith($"Lua function '{name}' does not exist", warning, StringComparison.Ordinal);
        if (holds is not null)
        {
            Assert.EndsWith($"the name holds {holds}.", warning, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The replacements cover a new table, a new field, a function found only through __index, and
    /// a swap made by the old function while it runs. Each turns 2 + 3 = 5 into 2 * 3 = 6.
    /// </summary>
    [Theory]
    [InlineData("Main = { Add = function(a, b) return a * b end }")]
    [InlineData("Main.Add = function(a, b) return a * b end")]
    [InlineData("Main.Add = nil setmetatable(Main, { __index = { Add = function(a, b) return a * b end } })")]
    [InlineData("Main.Add(0, 0, function(a, b) return a * b end)")]
    public void ACallByNameSeesTheFunctionTheNameHoldsNow(string replacement)
    {
        _scripts.Run("""
            Main = {}
            function Main.Add(a, b, replace)
              if replace then Main.Add = replace end
              return a + b
            end
            """);
        // Calling both ways before the replacement gives any remembered lookup the chance to go
        // stale, which the calls after it would reveal.
        Assert.Equal(new object?[] { 5L }, _scripts.State.CallModuleFunction("Main", "Add", 2L, 3L));
        Assert.Equal(new object?[] { 5L }, _scripts.State.CallFunction("Main.Add", 2L, 3L));

        _scripts.Run(replacement);

        Assert.Equal(new object?[] { 6L }, _scripts.State.CallModuleFunction("Main", "Add", 2L, 3L));
        Assert.Equal(new object?[] { 6L }, _scripts.State.CallFunction("Main.Add", 2L, 3L));
    }

    [Fact]
    public void NamesBuiltAtRunTimeReachTheSameFunctionAsLiterals()
    {
        _scripts.Run("Game = { Net = { Ping = function(n) return n + 1 end } }");
        // These strings equal the literals in content but are separate objects, so a lookup that
        // compared references alone would treat them as other names.
        var module = string.Concat("Game", ".", "Net");
        var function = new string("Ping".AsSpan());

        Assert.Equal(new object?[] { 2L }, _scripts.State.CallModuleFunction("Game.Net", "Ping", 1L));
        Assert.Equal(new object?[] { 3L }, _scripts.State.CallModuleFunction(module, function, 2L));
        // Replacing the inner table removes Ping for both spellings, and both must then report the
        // same full name.
        _scripts.Run("Game.Net = {}");
        Assert.Null(_scripts.State.CallModuleFunction(module, function, 2L));
        Assert.Null(_scripts.State.CallModuleFunction("Game.Net", "Ping", 1L));
        Assert.Equal("Lua function 'Game.Net.Ping' does not exist.", Assert.Single(_scripts.Log.Warnings.Distinct()));
    }

    [Fact]
    public void CallsByMoreNamesThanTheCacheKeepsStillReachTheirFunctions()
    {
        // Any key yields a function that returns that key, so a call that reached another name's
        // function would show up as the wrong string.
        _scripts.Run("Wide = setmetatable({}, { __index = function(_, k) return function() return k end end })");

        for (var i = 0; i < 1500; i++)
        {
            var function = "F" + i;
            Assert.Equal(new object?[] { function }, _scripts.State.CallModuleFunction("Wide", function));
            // The copied string repeats the name as a different object right after the first call.
            Assert.Equal(new object?[] { function }, _scripts.State.CallModuleFunction("Wide", new string(function.AsSpan())));
        }
    }

    [Fact]
    public void CallingAMissingFunctionLogsAndReturnsNothing()
    {
        _scripts.Run("Main = {}");

        Assert.Null(_scripts.State.CallFunction("Main.Initialize"));
        // Here even the first part of the name is missing, and the call still returns null instead
        // of throwing.
        Assert.Null(_scripts.State.CallFunction("Nowhere.Initialize"));
        Assert.Contains(_scripts.Log.Warnings, w => w.Contains("Main.Initialize", StringComparison.Ordinal));
    }

    [Fact]
    public void RunsTheMainScriptThroughTheLoaderAndItsRequires()
    {
        // Dots in a required name become folders, so 'Game.Net' loads Game/Net.lua, while dofile
        // takes the path as written. Name.lua is read only when Initialize is called, after DoFile
        // has returned.
        _scripts.Write("Main.lua", "local net = require 'Game.Net'\nMain = { Initialize = function() return net.Name() end }");
        _scripts.Write("Game/Net.lua", "return { Name = function() return dofile('Game/Name.lua') end }");
        _scripts.Write("Game/Name.lua", "return 'net'");

        _scripts.State.DoFile("Main");

        Assert.Equal(new object?[] { "net" }, _scripts.State.CallFunction("Main.Initialize"));
    }

    [Fact]
    public void AScriptErrorCarriesTheMessageAndTraceback()
    {
        _scripts.Write("Main.lua", "Main = {}\nlocal function inner() error('boom') end\nfunction Main.Initialize() inner() end");
        _scripts.State.DoFile("Main");

        var error = Assert.Throws<LuaScriptException>(() => _scripts.State.CallFunction("Main.Initialize"));

        Assert.Equal("Main.lua:2: boom", error.Message);
        Assert.StartsWith("stack traceback:", error.ScriptTraceback, StringComparison.Ordinal);
        Assert.Contains("Main.lua:3", error.ScriptTraceback, StringComparison.Ordinal);
        // An ordinary script must still run after the error has been thrown.
        Assert.Equal(new object?[] { 3L }, _scripts.Run("return 1 + 2"));
    }

    [Fact]
    public void ASyntaxErrorNamesTheFileAndLine()
    {
        _scripts.Write("Main.lua", "require 'Game.Broken'");
        _scripts.Write("Game/Broken.lua", "local a = 1\nlocal b = = 2\n");

        var direct = Assert.Throws<LuaScriptException>(() => _scripts.State.DoFile("Game/Broken"));
        // Through require the position may have other text in front of it, so this message is
        // searched rather than compared from its start.
        var required = Assert.Throws<LuaScriptException>(() => _scripts.State.DoFile("Main"));

        Assert.StartsWith("Game/Broken.lua:2:", direct.Message, StringComparison.Ordinal);
        Assert.Contains("Game/Broken.lua:2:", required.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingScriptFileIsReportedWithItsName()
    {
        // A missing file surfaces as the .NET exception, not as a LuaScriptException.
        var error = Assert.Throws<FileNotFoundException>(() => _scripts.State.DoFile("Main"));

        Assert.Contains("Main.lua", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHostExceptionBehindAScriptErrorIsKept()
    {
        _scripts.State.Bind<Counter>("Counter", c => c.StaticMethod("Fail", () => throw new InvalidOperationException("no counter")));

        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run("Counter.Fail()"));

        // The message joins the script position, the bound name and the host exception's own text;
        // the exception itself stays reachable as InnerException.
        Assert.Equal("test.lua:1: Counter.Fail: no counter", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Fact]
    public void PrintGoesToTheLog()
    {
        _scripts.Run("print('a', 1, nil, true)");

        // One print call makes one log entry, with its values joined by tabs and nil written out.
        Assert.Equal(["a\t1\tnil\ttrue"], _scripts.Log.Infos);
    }

    [Fact]
    public void ResultsOfTablesAndFunctionsAreHeldReferences()
    {
        var results = _scripts.Run("return { x = 5 }, function(a) return a + 1 end");

        var table = Assert.IsType<LuaTableRef>(results[0]);
        var function = Assert.IsType<LuaFunctionRef>(results[1]);
        Assert.Equal(5, table.Get<int>("x"));
        Assert.Equal(8, function.Evaluate<int, int>(7));
        // The caller owns both references and gives them back once it has read through them.
        table.Release();
        function.Release();
    }

    [Fact]
    public void SearchPathsAreMirroredInPackagePath()
    {
        var path = Assert.Single(_scripts.Run("return package.path"));

        // Equality with a single pattern also shows that none of Lua's default search paths are
        // left in package.path.
        Assert.Equal(Path.Combine(_scripts.Path, "?.lua"), path);
    }

    [Fact]
    public void ASearchPathAddedAfterAScriptReplacedThePackageTableStillReachesTheLibrary()
    {
        // The script keeps the real table in Saved and puts a trap in its place. Writing the path
        // through the global name package would raise 'trapped'.
        _scripts.Run("Saved = package package = setmetatable({}, { __newindex = function() error('trapped') end })");
        var later = Directory.CreateTempSubdirectory("lua-later-").FullName;
        try
        {
            _scripts.State.AddSearchPath(later);

            // The fourth argument makes find take the text literally; otherwise the hyphens in the
            // folder name would act as pattern operators. Only the last path part is compared,
            // which keeps Windows backslashes out of the Lua string.
            Assert.Equal(new object?[] { true }, _scripts.Run($"return Saved.path:find('{Path.GetFileName(later)}', 1, true) ~= nil"));
        }
        finally
        {
            Directory.Delete(later);
        }
    }

    [Fact]
    public void ANameOfAHundredPartsAndAThousandArgumentsFitOnTheStack()
    {
        // Builds 99 nested tables with Count in the innermost, so the name has 100 parts; the 1000
        // arguments come on top of that.
        _scripts.Run("local t = _G for i = 1, 99 do t.Deep = {} t = t.Deep end function t.Count(...) return select('#', ...) end");
        var name = string.Join('.', Enumerable.Repeat("Deep", 99)) + ".Count";

        var results = _scripts.State.CallFunction(name, Enumerable.Range(0, 1000).Cast<object?>().ToArray());

        Assert.Equal(new object?[] { 1000L }, results);
    }

    [Fact]
    public void ATypedCallByAModuleNameOfThreeHundredPartsFitsOnTheStack()
    {
        _scripts.Run("local t = _G for i = 1, 300 do t.Deep = {} t = t.Deep end function t.Count(...) return select('#', ...) end");
        var module = string.Join('.', Enumerable.Repeat("Deep", 300));

        // The four arguments have four different types, and select('#') counts them as 4 only if
        // each one arrives.
        var results = _scripts.State.CallModuleFunction(module, "Count", 1L, "two", 0.5, true);

        Assert.Equal(new object?[] { 4L }, results);
    }

    [Fact]
    public void MoreArgumentsThanTheStackCanHoldAreAScriptErrorAndTheStateGoesOn()
    {
        _scripts.Run("function Count(...) return select('#', ...) end");

        // Two million nulls exceed Lua's usual limit of one million stack slots. The refusal has
        // to be an ordinary script error, and the call after it shows that nothing was left
        // behind.
        var error = Assert.Throws<LuaScriptException>(() => _scripts.State.CallFunction("Count", new object?[2_000_000]));

        Assert.Contains("do not fit on the script stack", error.Message, StringComparison.Ordinal);
        Assert.Equal(new object?[] { 2L }, _scripts.State.CallFunction("Count", 1, 2));
    }

    [Fact]
    public void EveryResultOfACallComesBackHoweverMany()
    {
        _scripts.Run("function Many() local t = {} for i = 1, 100000 do t[i] = i end return table.unpack(t) end");

        // The call returns null when the function is missing, which cannot happen here, hence the
        // null-forgiving operator.
        var results = _scripts.State.CallFunction("Many")!;

        Assert.Equal(100000, results.Length);
        Assert.Equal(100000L, results[^1]);
    }
}
