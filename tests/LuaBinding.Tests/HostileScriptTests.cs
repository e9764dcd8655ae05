namespace Morrowfenwick.LuaBinding.Tests;

/// <summary>
/// Scripts that crashed, froze or exhausted their host, each run in a process of its own: the process must
/// live to the end, with the script's outcome (often a script error) on its output.
/// </summary>
public sealed class HostileScriptTests
{
    private const string Budgets = "--call-milliseconds 200 --memory-megabytes 64";

    // Filling the memory budget takes longer than the time budget on a busy machine, so those rows get time to spare.
    private const string MemoryBudgets = "--call-milliseconds 20000 --memory-megabytes 64";

    [Theory]
    // Host code pushing more values than the stack had room for.
    [InlineData("return select('#', require('struct').unpack(string.rep('b', 1000), string.rep('\\1', 1000)))", "", "run ok: 1001")]
    [InlineData("return require('struct').unpack(string.rep('b', 2000000), string.rep('\\1', 2000000))", "", "do not fit on the script stack")]
    [InlineData("local t = _G for i = 1, 100 do t.A = {} t = t.A end t.f = function() return 'deep' end "
        + "return Host.Call(string.rep('A.', 100) .. 'f')", "", "run ok: deep")]
    [InlineData("function F(...) return select('#', ...) end local t = {} for i = 1, 200000 do t[i] = i end "
        + "return Host.Call('F', table.unpack(t))", "", "run ok: 200000")]
    [InlineData("function F(...) return select('#', ...) end local t = {} for i = 1, 600000 do t[i] = i end "
        + "return Host.Call('F', table.unpack(t))", "", "stack overflow")]
    [InlineData("local t = {} for i = 1, 300000 do t[i] = i end function F() return table.unpack(t) end "
        + "return select('#', Host.Call('F'))", "", "run ok: 300000")]
    // A chain of a hundred thousand imports, each file a FileDescriptorProto with a name and one import.
    [InlineData("local function field(tag, s) local n, len = #s, '' repeat local b = n % 128 n = n // 128 "
        + "len = len .. string.char(n > 0 and b + 128 or b) until n == 0 return string.char(tag) .. len .. s end "
        + "local files = {} for i = 1, 100000 do files[i] = field(10, field(10, 'f' .. i) .. (i < 100000 and field(26, 'f' .. (i + 1)) or '')) end "
        + "return require('pb2').load(table.concat(files))", "", "run ok: True")]
    // A message whose table is shared at every level: a million million nested messages to write.
    [InlineData("local function field(tag, s) return string.char(tag, #s) .. s end "
        + "local c = field(10, 'c') .. string.char(24, 1, 32, 3, 40, 11) .. field(50, '.N') "
        + "local pb = require('pb2') pb.load(field(10, field(10, 'n.proto') .. field(34, field(10, 'N') .. field(18, c)))) "
        + "local t = {} for i = 1, 40 do t = { c = { t, t } } end return pb.encode('N', t)", Budgets,
        "too large to encode: its messages add up to more than")]
    // The C modules' recursion on the native stack.
    [InlineData("local cjson = require('cjson') cjson.decode_max_depth(100000000) "
        + "return cjson.decode(string.rep('[', 2000000) .. string.rep(']', 2000000))", "", "decode_max_depth' (a whole number from 1 to 1000 expected")]
    [InlineData("local cjson = require('cjson').new() cjson.encode_max_depth(100000000) "
        + "local t = {} for i = 1, 300000 do t = { t } end return cjson.encode(t)", "", "encode_max_depth' (a whole number from 1 to 1000 expected")]
    [InlineData("local lpeg = require('lpeg') local p = lpeg.P'a' for i = 1, 100000 do p = -p end return lpeg.match(p, 'b')", "", "pattern nests too deeply")]
    [InlineData("local lpeg = require('lpeg') local p = lpeg.P'a' for i = 1, 1000 do p = lpeg.P{ p } end return lpeg.match(p, 'a')", "", "pattern nests too deeply")]
    // What a script takes of the process.
    [InlineData("while true do end", Budgets, "script 'hostile.lua' ran longer than its time budget of 200 ms")]
    [InlineData("while true do pcall(function() while true do end end) end", Budgets, "ran longer than its time budget of 200 ms")]
    [InlineData("Routine.Start(function() Routine.WaitFrame() while true do end end)", Budgets + " --frames 2",
        "frame 1 script error: hostile.lua:1: routine (function at hostile.lua:1) ran longer than its time budget of 200 ms")]
    [InlineData("Looper.Add('Frame', function() while true do end end)", Budgets + " --frames 2",
        "frame 1 script error: hostile.lua:1: Frame listener (function at hostile.lua:1) ran longer than its time budget of 200 ms")]
    [InlineData("local t = {} while true do t[#t + 1] = {} end", MemoryBudgets, "ran out of memory: the scripts may hold at most 64 MB")]
    [InlineData("local s = string.rep('x', 2^30)", MemoryBudgets, "ran out of memory: the scripts may hold at most 64 MB")]
    [InlineData("local cjson = require('cjson') local t = { 'x' } for i = 1, 60 do t = { t, t } end return cjson.encode(t)", "",
        "Cannot serialise: the text would take more than")]
    [InlineData("error(string.rep('x', 300000000))", "", "more bytes)")]
    // Finalizers run with the hook off, so no budget could stop a loop inside one.
    [InlineData("setmetatable({}, { __gc = function() while true do end end }) collectgarbage()", Budgets,
        "finalizers (__gc) are not available to scripts")]
    [InlineData("getmetatable(require('socket.core').tcp()).__gc = function() while true do end end", Budgets,
        "attempt to index a nil value")]
    [InlineData("getmetatable(require('lpeg').P('a')).__gc = function() while true do end end", Budgets,
        "attempt to index a nil value")]
    public async Task AHostileScriptEndsWithItsOutcomeAndTheProcessLivesOn(string script, string options, string expected)
    {
        var outcome = await ChildScript.RunAsync(script, options.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.True(outcome.EndedCleanly, outcome.ToString());
        Assert.Contains(expected, outcome.Output, StringComparison.Ordinal);
    }
}
