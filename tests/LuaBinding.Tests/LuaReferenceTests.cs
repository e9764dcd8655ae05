/*
 * Exercises the references by which the host holds script functions and tables: typed calls,
 * conversion to delegates, field access and release. The constructor's script provides Record,
 * which logs its arguments as text in Calls, Sum, and the table Settings. A test fetches a
 * reference by name, uses it, and releases it exactly once, because a second release or a use
 * after release throws.
 */
namespace Morrowfenwick.LuaBinding.Tests;

public sealed class LuaReferenceTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public LuaReferenceTests()
    {
        // The extra parentheses around select cut its results to one value; without them tostring
        // would be handed all remaining arguments. Counting with '#' includes nil arguments.
        _scripts.Run("""
            Calls = {}
            function Record(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end Calls[#Calls + 1] = table.concat(t, ',') end
            function Sum(a, b) return a + b end
            Settings = { name = 'main', level = 3 }
            """);
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void ReleasingTwiceThrows()
    {
        var function = _scripts.State.GetFunction("Record")!;
        var table = _scripts.State.GetTable("Settings")!;

        function.Release();
        table.Release();

        Assert.Throws<InvalidOperationException>(function.Release);
        Assert.Throws<InvalidOperationException>(table.Release);
    }

    [Fact]
    public void AReleasedFunctionCannotBeCalled()
    {
        var function = _scripts.State.GetFunction("Record")!;
        // The delegate is made before the release, which shows that it checks the reference when
        // called and not only when created.
        var callback = function.ToAction();
        function.Release();

        Assert.Throws<InvalidOperationException>(callback);
        Assert.Throws<InvalidOperationException>(() => function.Call(1));
    }

    [Fact]
    public void HeldFunctionsAreCalledWithTypedArguments()
    {
        var record = _scripts.State.GetFunction("Record")!;
        var sum = _scripts.State.GetFunction("Sum")!;

        record.Call("a", 2, true);
        Assert.Equal(5, sum.Evaluate<int, int, int>(2, 3));
        // One fractional operand makes the Lua sum a float, so the untyped result arrives as a
        // double.
        Assert.Equal(new object?[] { 7.5 }, sum.Invoke(5, 2.5));
        Assert.Equal(new object?[] { "a,2,true" }, _scripts.Run("return Calls[1]"));
        record.Release();
        sum.Release();
    }

    [Fact]
    public void ScriptFunctionsBecomeTheCallbacksTheHostExpects()
    {
        var record = _scripts.State.GetFunction("Record")!;
        var sum = _scripts.State.GetFunction("Sum")!;

        record.ToAction()();
        record.ToAction<string>()("one");
        record.ToAction<string, int>()("two", 2);
        var add = sum.ToFunc<int, int, long>();

        Assert.Equal(9L, add(4, 5));
        // The call without arguments is logged as an empty string, which makes three entries and
        // puts the others at 2 and 3.
        Assert.Equal(new object?[] { 3L, "one", "two,2" }, _scripts.Run("return #Calls, Calls[2], Calls[3]"));
        record.Release();
        sum.Release();
    }

    [Fact]
    public void AResultOfTheWrongTypeIsAClearError()
    {
        var sum = _scripts.State.GetFunction("Sum")!;

        var error = Assert.Throws<LuaScriptException>(() => sum.Evaluate<int, int, string>(1, 2));

        Assert.Equal("The script function returned number where string was expected.", error.Message);
        sum.Release();
    }

    [Fact]
    public void HostCallbacksPassedToScriptsAreCallable()
    {
        var calls = new List<string>();
        // These two delegate types are registered first, while the plain Action passed below needs
        // no registration. Func of int is left out, so passing one throws before any script runs.
        _scripts.State.Delegates.AddAction<int>().AddFunc<string, string>();
        _scripts.Run("function Use(done, report, shout) done() report(4) return shout('hi') end");

        var results = _scripts.State.CallFunction(
            "Use", new Action(() => calls.Add("done")), new Action<int>(n => calls.Add($"report {n}")), new Func<string, string>(s => s.ToUpperInvariant()));

        Assert.Equal(["done", "report 4"], calls);
        Assert.Equal(new object?[] { "HI" }, results);
        Assert.Throws<InvalidOperationException>(() => _scripts.State.CallFunction("Use", new Func<int>(() => 1)));
    }

    [Fact]
    public void HeldTablesReadAndWriteFields()
    {
        var settings = _scripts.State.GetTable("Settings")!;

        settings.Set("level", 4);
        settings.Set(1, "first");

        Assert.Equal("main", settings.Get<string>("name"));
        Assert.Equal(4, settings.Get<int>("level"));
        // The length counts the sequence from index 1, so the new entry counts while the named
        // fields name and level do not.
        Assert.Equal(1, settings.Length);
        Assert.Equal(new object?[] { 4L, "first" }, _scripts.Run("return Settings.level, Settings[1]"));
        // The field holds the text main, which cannot be read as an int; the read throws and gives
        // no default value.
        Assert.Throws<LuaScriptException>(() => settings.Get<int>("name"));
        settings.Release();
    }
}
