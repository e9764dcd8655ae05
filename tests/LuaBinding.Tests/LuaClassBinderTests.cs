/*
 * Covers how host classes and enumerations look to scripts once bound: construction, methods,
 * properties, statics, inheritance, equality with null, and object lifetime. The constructor binds
 * Mood, Counter and LoudCounter on a fresh state, using typed members as well as raw ones that
 * read and push values through the call object. Tests then either run a script that creates its
 * own counters, or pass a host object to a script function and compare what both sides see.
 */
namespace Morrowfenwick.LuaBinding.Tests;

public sealed class LuaClassBinderTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public LuaClassBinderTests()
    {
        // The dotted name puts the enumeration in a table Game, where scripts read Game.Mood.Calm.
        _scripts.State.BindEnum("Game.Mood", ("Calm", Mood.Calm), ("Angry", Mood.Angry));
        _scripts.State.Bind<Counter>("Counter", c => c
            .Constructor(() => new Counter())
            .Constructor<string, int>((name, start) => new Counter(name, start))
            .Alive(counter => !counter.Destroyed)
            .Method<int>("Add", (counter, amount) => counter.Add(amount))
            .Function<int, int>("Plus", (counter, amount) => counter.Value + amount)
            .Property("Value", counter => counter.Value)
            .Property("Name", counter => counter.Name, (counter, name) => counter.Name = name)
            .Property("Mood", counter => counter.Mood, (counter, mood) => counter.Mood = mood)
            .StaticFunction<int, int>("Twice", Counter.Twice)
            .StaticProperty("Created", () => Counter.Created, value => Counter.Created = value)
            .StaticProperty("Limit", () => 10)
            .RawStaticMethod("Split", call => call.Return(call.Get<int>(1) / 2) + call.Return(call.Get<int>(1) % 2))
            .RawProperty("Halves", (counter, call) => call.Return(counter.Value / 2), (counter, call) =>
            {
                counter.Name = call.Get<string>(1) + "!";
            })
            .RawProperty("Doubled", (counter, call) => call.Return(counter.Value * 2)));
        // Only Shout and a constructor are declared here; Add, Value and the liveness check must
        // come from the binding of Counter.
        _scripts.State.Bind<LoudCounter>("LoudCounter", c => c
            .Extends<Counter>()
            .Constructor(() => new LoudCounter())
            .Function("Shout", counter => counter.Shout()));
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void ScriptsConstructObjectsAndCallTheirOperations()
    {
        var results = _scripts.Run("""
            local c = Counter.New('hits', 5)
            c:Add(2)
            return c.Value, c:Plus(10), c.Name, Counter.Twice(21), Counter.Split(7)
            """);

        // The value is 5 + 2 = 7, and Plus adds 10 to it without storing the result. Split pushes
        // 7 / 2 = 3 and 7 % 2 = 1 as two results, because it returns the sum of its two Return
        // calls.
        Assert.Equal(new object?[] { 7L, 17L, "hits", 42L, 3L, 1L }, results);
    }

    [Fact]
    public void ARawPropertyPushesItsOwnValueAndReadsWhatIsAssigned()
    {
        var results = _scripts.Run("""
            local c = Counter.New('hits', 7)
            c.Halves = 'named'
            return c.Halves, c.Doubled, c.Name
            """);

        // Integer division makes 7 / 2 into 3. The setter of Halves writes to Name with a mark
        // appended, which shows that the raw setter ran and read the assigned value.
        Assert.Equal(new object?[] { 3L, 14L, "named!" }, results);
        // Doubled was bound with a getter alone, so assigning to it must fail.
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run("Counter.New().Doubled = 3"));
        Assert.Contains("Doubled", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ObjectsPassedFromTheHostAreTheSameScriptValueEachTime()
    {
        var counter = new Counter();
        _scripts.Run("function Same(a, b) return a == b, rawequal(a, b) end function Echo(c) return c end");

        // The plain comparison could be satisfied by a metamethod, but rawequal is true only if
        // both arguments arrive as one and the same script value.
        Assert.Equal(new object?[] { true, true }, _scripts.State.CallFunction("Same", counter, counter));
        Assert.Equal(new object?[] { false, false }, _scripts.State.CallFunction("Same", counter, new Counter()));
        Assert.Same(counter, Assert.Single(_scripts.State.CallFunction("Echo", counter)!));
    }

    [Fact]
    public void ReadWritePropertiesAcceptAssignmentAndReadOnlyOnesRefuseIt()
    {
        var counter = new Counter();
        _scripts.Run("function Rename(c) c.Name = 'renamed'; c.Mood = Game.Mood.Angry; Counter.Created = 4 end");
        _scripts.State.CallFunction("Rename", counter);

        // Created is a static of the host class, so the script's assignment through Counter shows
        // up here without an instance.
        Assert.Equal(("renamed", Mood.Angry, 4), (counter.Name, counter.Mood, Counter.Created));
        var instance = Assert.Throws<LuaScriptException>(() => _scripts.Run("Counter.New().Value = 3"));
        var statics = Assert.Throws<LuaScriptException>(() => _scripts.Run("Counter.Limit = 3"));
        Assert.Equal("test.lua:1: property 'Counter.Value' is read-only", instance.Message);
        Assert.Equal("test.lua:1: property 'Counter.Limit' is read-only", statics.Message);
    }

    /// <summary>
    /// A missing argument is reported as nil, and with a dot in place of the colon the 5 arrives as
    /// self. In the Shout row the inner call is evaluated first, so the error names Counter and not
    /// LoudCounter.
    /// </summary>
    [Theory]
    [InlineData("Counter.New():Add('x')", "bad argument #1 to 'Counter.Add' (integer expected, got string)")]
    [InlineData("Counter.New():Add(1.5)", "bad argument #1 to 'Counter.Add' (integer expected, got number)")]
    [InlineData("Counter.New():Add()", "bad argument #1 to 'Counter.Add' (integer expected, got nil)")]
    [InlineData("Counter.New().Add(5)", "bad self to 'Counter.Add' (Counter expected, got number)")]
    [InlineData("Counter.New().Name = 5", "bad value for property 'Counter.Name' (string expected, got number)")]
    [InlineData("Counter.New(1)", "bad argument #1 to 'Counter.New' (0 or 2 arguments expected, got 1)")]
    [InlineData("Counter.New('a', {})", "bad argument #2 to 'Counter.New' (integer expected, got table)")]
    [InlineData("LoudCounter.New():Shout(Counter.New():Missing())", "class 'Counter' has no member 'Missing'")]
    [InlineData("Game.Mood.Sad = 1", "enumeration 'Game.Mood' is read-only")]
    [InlineData("return Game.Mood.Sad", "enumeration 'Game.Mood' has no member 'Sad'")]
    public void AWrongUseIsAScriptErrorThatNamesMemberArgumentAndExpectedType(string script, string expected)
    {
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run(script));

        // Only the end is compared, since a script position may stand in front of the message.
        Assert.EndsWith(expected, error.Message, StringComparison.Ordinal);
        // The error must not harm later calls: a new counter starting at 2 and raised by 10 gives
        // 12.
        Assert.Equal(new object?[] { 12L }, _scripts.Run("local c = Counter.New('ok', 2) c:Add(10) return c.Value"));
    }

    [Fact]
    public void ADestroyedObjectEqualsNullAndIsNull()
    {
        var counter = new Counter();
        _scripts.Run("function Check(c) return c == null, null == c, isnull(c), isnull(nil), c == Counter.New() end");

        Assert.Equal(new object?[] { false, false, false, true, false }, _scripts.State.CallFunction("Check", counter));
        // Nothing tells the state about this change; the liveness check given to Alive has to be
        // asked again at the next comparison.
        counter.Destroyed = true;
        // Only the first three answers change. Asking isnull about nil is true either way, and a
        // destroyed counter still differs from a live one.
        Assert.Equal(new object?[] { true, true, true, true, false }, _scripts.State.CallFunction("Check", counter));
    }

    [Fact]
    public void AnExtendingClassHasItsBaseMembersAndLiveness()
    {
        // The object is already destroyed, yet its members still work: Add brings the value from 0
        // to 3 while the comparison with null is true.
        var loud = new LoudCounter { Name = "hey", Destroyed = true };

        _scripts.Run("function Probe(c) c:Add(3) return c:Shout(), c.Value, c == null end");

        Assert.Equal(new object?[] { "HEY", 3L, true }, _scripts.State.CallFunction("Probe", loud));
    }

    [Fact]
    public void EnumerationsArePublishedAsTheirValues()
    {
        Assert.Equal(new object?[] { 0L, 3L }, _scripts.Run("return Game.Mood.Calm, Game.Mood.Angry"));
    }

    [Fact]
    public void ObjectsNoScriptHoldsAreLetGo()
    {
        _scripts.Run("function Keep(c) Kept = c end");
        // The counters are made in a separate method so that no local variable here keeps them
        // alive.
        var dropped = PassAndForget("function Touch(c) return c.Value end", "Touch");
        var kept = PassAndForget(string.Empty, "Keep");

        // Lua frees an object that has a finalizer only in a cycle after the one that runs it,
        // hence two collections. The host's collector comes last because it can take a counter
        // only after the script side has let go.
        _scripts.State.CollectGarbage();
        _scripts.State.CollectGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(dropped.IsAlive);
        // The global Kept still refers to this counter, so the state must keep the host object
        // alive too.
        Assert.True(kept.IsAlive);
    }

    /// <summary>
    /// Inlining could leave the counter in a register or stack slot of the test, which would keep
    /// it alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference PassAndForget(string script, string function)
    {
        if (script.Length > 0)
        {
            _scripts.Run(script);
        }

        var counter = new Counter();
        _scripts.State.CallFunction(function, counter);
        // Only the weak reference leaves the method, so from here on the script side alone decides
        // whether the counter lives.
        return new WeakReference(counter);
    }
}
