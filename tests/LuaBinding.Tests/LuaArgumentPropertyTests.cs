/*
 * Throws generated pairs of script values at bound members that each take one typed argument, and
 * checks the state after each try. The constructor binds Vector3 and a Counter class named Holder,
 * then runs Keep so that scripts reach the holder as H. Each case picks a member and two values by
 * index, runs the call, and then reads back a table that must still be intact.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Xunit;

namespace Morrowfenwick.LuaBinding.Tests;

/// <summary>Whatever a script hands a typed member, it is taken or refused as a bad argument, and the state goes on.</summary>
public sealed class LuaArgumentPropertyTests : IDisposable
{
    private static readonly string[] Values =
    [
        "nil", "true", "0", "-7", "1.5", "2^63", "-2^63", "0/0", "math.huge", "'text'", "'\\0\\255'", "''",
        "{}", "{ 1, 2 }", "{ x = 1 }", "{ x = 'a' }", "{ x = 1, y = 2, z = 3, w = 4 }", "{ {}, { y = 1 } }",
        "function() end", "print", "Vector3.One", "H", "coroutine.create(function() end)", "setmetatable({}, { __index = error })",
    ];

    private static readonly string[] Members = ["Take", "TakeMany", "TakeCallback", "TakeText", "TakeWhole", "TakeHolder"];

    private readonly ScriptFolder _scripts = new();
    private readonly Counter _holder = new();

    public LuaArgumentPropertyTests()
    {
        _scripts.State.BindStruct(
            "Vector3", ["x", "y", "z"], Vector3.Zero,
            fields => new Vector3(fields[0], fields[1], fields[2]),
            (in Vector3 v, Span<float> fields) => (fields[0], fields[1], fields[2]) = (v.X, v.Y, v.Z),
            ("One", Vector3.One));
        _scripts.State.Bind<Counter>("Holder", b => b
            .Method<Vector3>("Take", (_, _) => { })
            .Method<Vector3[]>("TakeMany", (_, _) => { })
            .Method<Action>("TakeCallback", (_, _) => { })
            .Method<string>("TakeText", (_, _) => { })
            .Method<int>("TakeWhole", (_, _) => { })
            .Method<Counter>("TakeHolder", (_, _) => { }));
        // H and Kept are globals, so they last from one script run to the next; Kept is the
        // witness that a refused call left script data alone.
        _scripts.Run("function Keep(holder) H = holder Kept = { 'good' } end");
        _scripts.State.CallFunction("Keep", _holder);
    }

    public void Dispose() => _scripts.Dispose();

    [Property(MaxTest = 1000)]
    public bool AnyValueIsTakenOrRefusedAsABadArgument(byte member, byte value, byte extra)
    {
        // The remainders map every byte to a valid index: with 6 members and 24 values, the bytes
        // 8, 30 and 255 give H:TakeCallback(-2^63, { x = 'a' }).
        var script = $"H:{Members[member % Members.Length]}({Values[value % Values.Length]}, {Values[extra % Values.Length]})";
        try
        {
            _scripts.Run(script);
        }
        catch (LuaScriptException e) when (e.Message.Contains("bad argument #1 to 'Holder.", StringComparison.Ordinal))
        {
        }

        // An exception other than a bad argument #1 of a Holder member isn't caught above and
        // fails the property before this check runs.
        return _scripts.Run("return Kept[1], 1 + 1") is ["good", 2L];
    }
}
