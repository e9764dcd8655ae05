/*
 * Drives the native Lua modules for JSON, patterns, sockets and MIME from scripts, covering both
 * normal use and the limits placed on them. The constructor registers the modules on the shared
 * state, and each script then loads what it needs with require. Calls that would nest too deeply
 * or write too much text must end in an ordinary script error with a position, or, for cjson.safe,
 * in nil plus a message.
 */
namespace Morrowfenwick.LuaBinding.Tests.Modules;

public sealed class NativeModuleTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public NativeModuleTests()
    {
        _scripts.State.RegisterAllModules();
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void JsonRoundTripsThroughTheSystemModule()
    {
        // The non-ASCII name checks the text encoding both ways, and "[5]" shows that a whole
        // number is written without a decimal part.
        var results = _scripts.Run("""
            local cjson = require 'cjson'
            local back = cjson.decode(cjson.encode({ name = '名字', list = { 1, 2, 3 }, ok = true }))
            return back.name, #back.list, back.ok, cjson.encode({ 5 })
            """);

        Assert.Equal(new object?[] { "名字", 3L, true, "[5]" }, results);
    }

    [Fact]
    public void SafeJsonReturnsAnErrorInsteadOfRaising()
    {
        var results = _scripts.Run("return require('cjson.safe').decode('{broken')");

        Assert.Null(results[0]);
        Assert.IsType<string>(results[1]);
    }

    [Fact]
    public void PatternsMatchThroughTheSystemModule()
    {
        // The closing * -1 demands the end of the input, so '10,x' fails as a whole instead of
        // matching its '10', and the nil comes back as null.
        var results = _scripts.Run("""
            local lpeg = require 'lpeg'
            local number = lpeg.C(lpeg.R('09') ^ 1)
            local list = lpeg.Ct(number * (',' * number) ^ 0) * -1
            local t = list:match('10,20,30')
            return #t, t[3], list:match('10,x')
            """);

        Assert.Equal(new object?[] { 3L, "30", null }, results);
    }

    [Fact]
    public void SocketsTalkOverLoopback()
    {
        // Port 0 lets the system pick a free port, which getsockname then reports. One thread is
        // enough because the listening socket queues the connection until accept is called.
        // receive('*l') drops the line end, so 'hello' comes back without it.
        var results = _scripts.Run("""
            local socket = require 'socket.core'
            local now = socket.gettime()
            local server = assert(socket.tcp())
            assert(server:bind('127.0.0.1', 0))
            assert(server:listen(1))
            local ip, port = server:getsockname()
            local client = assert(socket.tcp())
            assert(client:connect(ip, tonumber(port)))
            local peer = assert(server:accept())
            client:send('hello\n')
            local line = peer:receive('*l')
            client:close() peer:close() server:close()
            return type(now), now > 0, line
            """);

        Assert.Equal(new object?[] { "number", true, "hello" }, results);
    }

    [Theory]
    [InlineData("cjson", "encode_max_depth", 1001)]
    [InlineData("cjson", "decode_max_depth", 100000000)]
    [InlineData("cjson.safe", "decode_max_depth", 5000)]
    [InlineData("cjson", "decode_max_depth", 0)]
    public void JsonDepthLimitsCannotBeRaisedPastTheModulesOwn(string module, string limit, int depth)
    {
        // Instances made by new() carry their own settings, so the bound has to hold for them as
        // well as for the shared module.
        foreach (var instance in new[] { $"require('{module}')", $"require('{module}').new()" })
        {
            var error = Assert.Throws<LuaScriptException>(() => _scripts.Run($"local limit = {instance}.{limit}({depth})"));

            Assert.Equal($"test.lua:1: bad argument #1 to '{limit}' (a whole number from 1 to 1000 expected, got {depth})", error.Message);
        }
    }

    [Fact]
    public void JsonDepthLimitsCanBeLowered()
    {
        // With an encode limit of 2, { { 1 } } passes and three levels fail; with a decode limit
        // of 3, given here as a numeric string, three brackets pass and four fail. cjson.safe
        // still reports 1000, so its settings are separate from those of cjson.
        var results = _scripts.Run("""
            local cjson = require 'cjson'
            cjson.encode_max_depth(2)
            cjson.decode_max_depth('3')
            local deep_encode = pcall(cjson.encode, { { { 1 } } })
            local deep_decode = pcall(cjson.decode, '[[[[1]]]]')
            return cjson.encode({ { 1 } }), cjson.decode('[[[1]]]')[1][1][1], deep_encode, deep_decode,
              cjson.encode_max_depth(), cjson.decode_max_depth(), require('cjson.safe').encode_max_depth()
            """);

        Assert.Equal(new object?[] { "[[1]]", 1.0, false, false, 2L, 3L, 1000L }, results);
    }

    /// <summary>
    /// Small data can stand for huge text. The first case writes 'padding' 2^50 times from about
    /// fifty tables, and the third would fill 2^40 - 1 places with null. In the last, each control
    /// character becomes six characters, so ten uses of one 3,000,000-byte string need 180,000,000
    /// bytes against a budget of 67,108,864.
    /// </summary>
    [Theory]
    [InlineData("local t = { 'padding' } for i = 1, 50 do t = { t, t } end local text, message = cjson.encode(t) return text, message")]
    [InlineData("local t = { string.rep('x', 1000) } for i = 1, 30 do t = { t, t, t } end local text, message = cjson.encode(t) return text, message")]
    [InlineData("cjson.encode_sparse_array(false, 0) local text, message = cjson.encode({ [2^40] = true }) return text, message")]
    [InlineData("local t = { string.rep('\\1', 3000000) } local text, message = cjson.encode({ t, t, t, t, t, t, t, t, t, t }) return text, message")]
    public void JsonTextThatWouldNotFitTheMemoryBudgetIsRefusedBeforeItIsWritten(string script)
    {
        // A separate state is needed for the small budget, so the modules have to be registered
        // again on it.
        using var state = new LuaState(new LuaFileLoader(), null, new LuaStateOptions { MemoryBudgetBytes = 64L * 1024 * 1024 });
        state.RegisterAllModules();

        var error = Assert.Throws<LuaScriptException>(() => state.DoString("cjson = require 'cjson' " + script, "@test.lua"));
        var safe = state.DoString("cjson = require 'cjson.safe' " + script, "@test.lua");

        Assert.StartsWith("test.lua:1: Cannot serialise: the text would take more than", error.Message, StringComparison.Ordinal);
        // The safe variant returns the same refusal as its second result, without the script
        // position in front.
        Assert.Null(safe[0]);
        Assert.StartsWith("Cannot serialise: the text would take more than", (string)safe[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void JsonOfSharedAndSparseTablesStillEncodes()
    {
        // A table met several times is not a cycle and is written out at each place. The gap
        // between 1 and 4 becomes two nulls, while two entries spread up to index 100 are refused
        // as too sparse.
        var results = _scripts.Run("""
            local cjson = require 'cjson'
            local shared = { 1, 2 }
            local sparse = { [1] = 'a', [4] = 'b' }
            local errors = pcall(cjson.encode, { [1] = 1, [100] = 2 })
            return cjson.encode({ shared, shared, { shared } }), cjson.encode(sparse), errors
            """);

        Assert.Equal(new object?[] { "[[1,2],[1,2],[[1,2]]]", "[\"a\",null,null,\"b\"]", false }, results);
    }

    /// <summary>
    /// Depth can come from nested operators, from nested grammars, from a chain of 200 rules that
    /// each refer to the next, or from a table that contains itself and would nest without end. 200
    /// nested grammars already pass the bound of 1000, so a grammar costs more than one. The last
    /// case reaches the check through match, which turns the table into a pattern itself.
    /// </summary>
    [Theory]
    [InlineData("local p = lpeg.P'a' for i = 1, 1000 do p = -p end")]
    [InlineData("local p = lpeg.P'a' for i = 1, 1000 do p = p * 'b' end")]
    [InlineData("local p = lpeg.P'a' for i = 1, 1000 do p = 'b' + p end")]
    [InlineData("local p = lpeg.P'a' for i = 1, 1000 do p = lpeg.C(p) end")]
    [InlineData("local p = lpeg.P'a' for i = 1, 1000 do p = #p / 'x' end")]
    [InlineData("local p = lpeg.P'a' for i = 1, 200 do p = lpeg.P{ p } end")]
    [InlineData("local g = { 'r1', r201 = lpeg.P'a' } for i = 1, 200 do g['r' .. i] = lpeg.C(lpeg.C(lpeg.V('r' .. (i + 1)) + 'x') ^ 1) end local p = lpeg.P(g)")]
    [InlineData("local g = { 'r' } g.r = g local p = lpeg.P(g)")]
    [InlineData("local g = { 'r' } g.r = g local m = lpeg.match(g, 'a')")]
    public void PatternsNestingPastTheSafeBoundAreRefused(string script)
    {
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run("local lpeg = require 'lpeg' " + script));

        // The cost depends on how the pattern is built, so only its form is checked, while the
        // bound is fixed at 1000.
        Assert.Matches(@"^test\.lua:1: pattern nests too deeply \(cost \d+, at most 1000\)$", error.Message);
    }

    [Fact]
    public void PatternsOfEveryKindStillBuildAndMatch()
    {
        // A match without captures returns the position after the matched text: '42' gives 3, 'y'
        // gives 2 and 'xyz' gives 4. The #P'a' part looks ahead without consuming, so 'ab' still
        // matches from its start and gives 3. Cs replaces each a in 'banana' with b, giving
        // 'bbnbnb', and Cmt rejects 7 because its function returns false.
        var results = _scripts.Run("""
            local lpeg = require 'lpeg'
            local P, R, S, C, Ct, Cs, Cc, Cg, Cb, Cmt, V = lpeg.P, lpeg.R, lpeg.S, lpeg.C, lpeg.Ct, lpeg.Cs, lpeg.Cc, lpeg.Cg, lpeg.Cb, lpeg.Cmt, lpeg.V
            local space = S' 	' ^ 0
            local number = C(R'09' ^ 1) / tonumber
            local sum = P{ 'Sum', Sum = Ct(V'Term' * (space * '+' * space * V'Term') ^ 0), Term = number }
            local swapped = Cs((P'a' / 'b' + 1) ^ 0)
            local tagged = Cg(Cc'x', 'tag') * Cb'tag'
            local even = Cmt(number, function(_, _, n) return n % 2 == 0 end)
            local t = sum:match('1 + 22 + 333')
            return #t, t[3], swapped:match('banana'), tagged:match(''), even:match('42'), even:match('7'),
              lpeg.match(-P'x' * 1, 'y'), (#P'a' * 'ab'):match('ab'), lpeg.type(space), (P(3) - 'abc'):match('xyz')
            """);

        Assert.Equal(new object?[] { 3L, 333L, "bbnbnb", "x", 3L, null, 2L, 3L, "pattern", 4L }, results);
    }

    /// <summary>
    /// A look-behind needs a fixed length, a repeated body that can match nothing would never
    /// advance, and a rule that begins with itself would recurse without consuming input.
    /// </summary>
    [Theory]
    [InlineData("lpeg.B(lpeg.P'a' ^ 0)", "test.lua:1: bad argument #1 to 'B' (pattern may not have fixed length)")]
    [InlineData("(lpeg.P'a' ^ -1) ^ 0", "test.lua:1: loop body may accept empty string")]
    [InlineData("lpeg.P{ 'S', S = lpeg.V'S' * 'a' }", "test.lua:1: rule 'S' may be left recursive")]
    public void PatternErrorsNameTheFunctionAndTheScriptLine(string pattern, string expected)
    {
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run($"local lpeg = require 'lpeg' local p = {pattern}"));

        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void TheMetatablesOfTheModulesObjectsAreOutOfReach()
    {
        // getmetatable gives nil for both objects, yet pattern.P still resolves, so hiding the
        // metatable does not disable indexing. The metatable of strings stays visible.
        var results = _scripts.Run("""
            local pattern = require('lpeg').P'a'
            local socket = require('socket.core').tcp()
            local hidden = getmetatable(pattern) == nil and getmetatable(socket) == nil
            socket:close()
            return hidden, getmetatable('').__index == string, pattern.P == require('lpeg').P
            """);

        Assert.Equal(new object?[] { true, true, true }, results);
    }

    [Fact]
    public void MimeEncodesThroughTheSystemModule()
    {
        // The outer parentheses cut the call down to its first result, since b64 can return more
        // than one value.
        Assert.Equal("aGVsbG8=", _scripts.Run("return (require('mime.core').b64('hello'))")[0]);
    }
}
