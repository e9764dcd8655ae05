/*
 * Checks how a .NET struct, Vector3, crosses into Lua as a table of named fields and back. The
 * constructor binds the struct and a Holder class whose Kept property reads and writes the _kept
 * field, then stores the holder in the script global H. Each test changes or reads H.Kept from Lua
 * and compares it with _kept on the .NET side.
 */
using System.Numerics;

namespace Morrowfenwick.LuaBinding.Tests;

public sealed class LuaStructTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();
    private readonly Counter _holder = new();
    private Vector3 _kept = new(1f, 2f, 3f);

    public LuaStructTests()
    {
        // Both delegates use the order of the name list: index 0 is x, 1 is y, 2 is z.
        // Vector3.Zero supplies the fields that a script leaves out.
        _scripts.State.BindStruct(
            "Vector3", ["x", "y", "z"], Vector3.Zero,
            fields => new Vector3(fields[0], fields[1], fields[2]),
            (in Vector3 v, Span<float> fields) => (fields[0], fields[1], fields[2]) = (v.X, v.Y, v.Z),
            ("One", Vector3.One));
        // The accessors ignore the Counter they are given and work on this test object, so _kept
        // can be asserted directly.
        _scripts.State.Bind<Counter>("Holder", b => b
            .Property("Kept", _ => _kept, (_, value) => _kept = value)
            .Function<Vector3[], int>("Count", (_, values) => values.Length)
            .Function<string[]>("Names", _ => ["a", "b"]));
        _scripts.Run("function Keep(holder) H = holder end");
        _scripts.State.CallFunction("Keep", _holder);
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void ValuesCrossAsTablesWithArithmetic()
    {
        // Traced: (1,2,3) + (1,1,1) = (2,3,4), times 2 = (4,6,8), minus (0,0,8) = (4,6,0). v keeps
        // its old values because H.Kept gave out a copy. The distance from (0,3,0) to (4,0,0) is
        // 5, with the missing arguments taken as 0.
        var results = _scripts.Run("""
            local v = H.Kept
            H.Kept = (v + Vector3.One) * 2 - Vector3.New(0, 0, 8)
            return v.x, v.y, v.z, tostring(H.Kept), Vector3.Distance(Vector3.New(0, 3), Vector3.New(4, 0)), -v == Vector3.New(-1, -2, -3)
            """);

        Assert.Equal(new object?[] { 1.0, 2.0, 3.0, "Vector3(4, 6, 0)", 5.0, true }, results);
        Assert.Equal(new Vector3(4f, 6f, 0f), _kept);
    }

    [Fact]
    public void AScriptChangesItsOwnCopyOnly()
    {
        // Changing v has no effect without assigning it back to H.Kept, and each read of
        // Vector3.One gives a fresh table, so Other stays 1.
        _scripts.Run("local v = H.Kept v.x = 100 local one = Vector3.One one.y = 7 Other = Vector3.One.y");

        Assert.Equal(new Vector3(1f, 2f, 3f), _kept);
        Assert.Equal(new object?[] { 1.0 }, _scripts.Run("return Other"));
    }

    [Fact]
    public void APlainTableWithMissingFieldsTakesTheBlankValues()
    {
        _scripts.Run("H.Kept = { x = 5 }");

        Assert.Equal(new Vector3(5f, 0f, 0f), _kept);
    }

    [Fact]
    public void ArraysCrossAsSequences()
    {
        // The .NET array is read with Lua's 1-based index, so [2] is "b".
        Assert.Equal(new object?[] { 2L, "b" }, _scripts.Run("return H:Count({ Vector3.One, { y = 1 } }), H:Names()[2]"));
    }

    /// <summary>
    /// A single bad field makes the whole table unacceptable, which is why the second message says
    /// "got table". Argument numbers leave out the object before the colon: the array passed to
    /// Count is #1.
    /// </summary>
    [Theory]
    [InlineData("H.Kept = 'up'", "bad value for property 'Holder.Kept' (Vector3 expected, got string)")]
    [InlineData("H.Kept = { x = 'left' }", "bad value for property 'Holder.Kept' (Vector3 expected, got table)")]
    [InlineData("H:Count({ 1 })", "bad argument #1 to 'Holder.Count' (table of Vector3 values expected, got table)")]
    [InlineData("Vector3.New(1, 'two')", "test.lua:1: bad argument #2 to 'Vector3.New' (number expected, got string)")]
    [InlineData("return Vector3.One + 1", "test.lua:1: +: Vector3 expected, got number")]
    [InlineData("return Vector3.Up", "value 'Vector3' has no member 'Up'")]
    public void AWrongValueIsAClearError(string script, string message)
    {
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run(script));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
