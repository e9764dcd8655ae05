/*
 * Gives the host typed raw reads and writes on a script table it holds by reference. Each
 * operation starts with Begin, which pushes the table on the active thread's stack, and must pop
 * it again before returning; reads leave that to Take.
 */
using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>A script table held by the host. Access is raw: no metamethods run.</summary>
public sealed class LuaTableRef : LuaReference
{
    internal LuaTableRef(LuaState owner, int reference)
        : base(owner, reference)
    {
    }

    /// <summary>The raw length of the table's sequence part.</summary>
    public long Length
    {
        get
        {
            var lua = Begin();
            // With nil holes Lua may report any border: a table holding 1, 2, nil, 4 can give 2 or
            // 4.
            var length = (long)lua.RawLen(-1);
            lua.Pop(1);
            return length;
        }
    }

    public T Get<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var lua = Begin();
        lua.PushString(key);
        lua.RawGet(-2);
        return Take<T>(lua, key);
    }

    public T Get<T>(long index)
    {
        var lua = Begin();
        lua.RawGetInteger(-1, index);
        return Take<T>(lua, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Set<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var lua = Begin();
        lua.PushString(key);
        LuaMarshal<T>.Push(Owner, lua, value);
        // RawSet pops key and value, leaving the table for the Pop. A value pushed as nil removes
        // the field.
        lua.RawSet(-3);
        lua.Pop(1);
    }

    public void Set<T>(long index, T value)
    {
        var lua = Begin();
        LuaMarshal<T>.Push(Owner, lua, value);
        lua.RawSetInteger(-2, index);
        lua.Pop(1);
    }

    private protected override string GetKind() => "table";

    private Lua Begin()
    {
        ThrowIfUnusable();
        var lua = Owner.Active;
        PushValue(Owner, lua);
        return lua;
    }

    private T Take<T>(Lua lua, string key)
    {
        var ok = LuaMarshal<T>.TryRead(Owner, lua, -1, out var value);
        // The description has to be made while the value is still on the stack; the Pop then drops
        // value and table together.
        var actual = ok ? string.Empty : Owner.DescribeValue(lua, -1);
        lua.Pop(2);
        return ok
            ? value
            : throw new LuaScriptException($"Table field '{key}' holds {actual} where {Owner.ExpectedName<T>()} was expected.");
    }
}
