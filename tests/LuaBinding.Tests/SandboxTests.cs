/*
 * Checks which parts of Lua's standard library scripts can reach once all modules are registered.
 * One test runs a list of forbidden calls and expects each to end in a LuaScriptException with a
 * telling message; the other two make sure that permitted functions, coroutines, metatables and
 * protected calls keep their usual behaviour. All of them run through a ScriptFolder, whose chunk
 * name explains the 'test.lua:1:' in some messages.
 */
namespace Morrowfenwick.LuaBinding.Tests;

public sealed class SandboxTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public SandboxTests()
    {
        _scripts.State.RegisterAllModules();
        // The tests reach this one file by three names: 'Game/Safe.lua', 'Game/Safe' and the
        // module name 'Game.Safe'.
        _scripts.Write("Game/Safe.lua", "return 'safe'");
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Some cases need a closer look. Byte 27 opens Lua's precompiled chunks; load returns nil and
    /// a message for it, which assert raises. getmetatable(Routine) yields a boolean instead of the
    /// real metatable, so indexing it fails. A __gc of false is refused as well, because Lua marks
    /// an object for finalization when the field is merely present, and a function could be stored
    /// there later.
    /// </summary>
    [Theory]
    [InlineData("io.open('/etc/passwd')", "io.open is not available to scripts")]
    [InlineData("require('io').open('/etc/passwd')", "io.open is not available to scripts")]
    [InlineData("os.execute('true')", "os.execute is not available to scripts")]
    [InlineData("os.remove('x')", "os.remove is not available to scripts")]
    [InlineData("os.rename('a', 'b')", "os.rename is not available to scripts")]
    [InlineData("os.exit(1)", "os.exit is not available to scripts")]
    [InlineData("os.getenv('HOME')", "os.getenv is not available to scripts")]
    [InlineData("package.loadlib('/usr/lib/x86_64-linux-gnu/lua/5.4/lpeg.so', 'luaopen_lpeg')", "package.loadlib is not available to scripts")]
    [InlineData("require('socket.unix')", "module 'socket.unix' not found")]
    [InlineData("string.dump(print)", "string.dump is not available to scripts")]
    [InlineData("debug.getregistry()", "debug.getregistry is not available to scripts")]
    [InlineData("debug.sethook(print, 'l')", "debug.sethook is not available to scripts")]
    [InlineData("load('return 1', 'x', 'b')", "only text chunks can be loaded")]
    [InlineData("assert(load('\\27Lua...'))", "attempt to load a binary chunk")]
    [InlineData("dofile('/etc/passwd')", "is not a relative name inside the script folders")]
    [InlineData("dofile('../outside')", "is not a relative name inside the script folders")]
    [InlineData("loadfile('Game/../../x')", "is not a relative name inside the script folders")]
    [InlineData("require('Game.Missing')", "module 'Game.Missing' not found")]
    [InlineData("local t = Routine.Start; getmetatable(Routine).__index = nil", "attempt to index a boolean value")]
    [InlineData("package.searchpath('passwd', '/etc/?')", "package.searchpath is not available to scripts")]
    [InlineData("setmetatable({}, { __gc = print })", "finalizers (__gc) are not available to scripts")]
    [InlineData("setmetatable({}, { __gc = false })", "finalizers (__gc) are not available to scripts")]
    [InlineData("setmetatable(Routine, {})", "test.lua:1: cannot change a protected metatable")]
    [InlineData("coroutine.wrap(42)", "test.lua:1: bad argument #1 to 'wrap' (function expected, got number)")]
    [InlineData("getmetatable(require('socket.core').udp()).__index.close = print", "attempt to index a nil value")]
    public void AnEscapeFromTheSandboxIsAClearScriptError(string script, string expected)
    {
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run(script));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The '!' asks os.date for UTC, so time 0 is 1970 in any time zone. Only the first character
    /// of the traceback is compared, as the rest depends on the stack. The parentheses around
    /// require drop the loader data it returns second.
    /// </summary>
    [Fact]
    public void WhatScriptsNeedStillWorks()
    {
        var results = _scripts.Run("""
            return type(os.time()), type(os.clock()), os.date('!%Y', 0), debug.traceback('x'):sub(1, 1),
                load('return 2 + 3')(), dofile('Game/Safe.lua'), loadfile('Game/Safe')(), (require('Game.Safe'))
            """);

        Assert.Equal(new object?[] { "number", "number", "1970", "x", 5L, "safe", "safe", "safe" }, results);
    }

    /// <summary>
    /// gen(1) yields 1 + 1 = 2, and gen(10) resumes with b = 10 and returns 20. Closing a coroutine
    /// that died of an error gives false, and its error table arrives with code 7 intact. Level 0
    /// in error keeps the position out of the text, so the messages match exactly.
    /// </summary>
    [Fact]
    public void CoroutinesMetatablesAndProtectedCallsBehaveAsTheLanguageSays()
    {
        var results = _scripts.Run("""
            local gen = coroutine.wrap(function(a) local b = coroutine.yield(a + 1) return b * 2 end)
            local first, second = gen(1), gen(10)
            local co = coroutine.create(function() error({ code = 7 }) end)
            local _, thrown = coroutine.resume(co)
            local closed = coroutine.close(co)
            local mt = { __index = function(_, k) return k .. '!' end }
            local t = setmetatable({}, mt)
            local ok, handled = xpcall(function() error('broke', 0) end, function(e) return 'handled ' .. e end)
            local wrapped_ok, wrapped_error = pcall(coroutine.wrap(function() error('inside', 0) end))
            return first, second, thrown.code, closed, t.hey, getmetatable(t) == mt, ok, handled, wrapped_ok, wrapped_error
            """);

        Assert.Equal(new object?[] { 2L, 20L, 7L, false, "hey!", true, false, "handled broke", false, "inside" }, results);
    }
}
