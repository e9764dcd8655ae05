/*
 * Converts between T and its script table by passing the numbers through a stack buffer, with the
 * base class doing the table work.
 */
using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>The conversions of one published value type.</summary>
internal sealed class LuaStructShape<T> : LuaStructShape
{
    private readonly LuaStructReader<T> _read;
    private readonly LuaStructWriter<T> _write;

    public LuaStructShape(int metatableRef, int[] fieldRefs, float[] defaults, LuaStructReader<T> read, LuaStructWriter<T> write)
        : base(metatableRef, fieldRefs, defaults)
    {
        _read = read;
        _write = write;
    }

    public void Push(Lua lua, T value)
    {
        Span<float> fields = stackalloc float[MaxFields];
        _write(value, fields);
        PushFields(lua, fields);
    }

    /// <summary>
    /// Unboxing needs a value of exactly type T, which PushHostObject ensures by finding the shape
    /// through value.GetType().
    /// </summary>
    public override void PushBoxed(Lua lua, object value) => Push(lua, (T)value);

    public bool TryRead(Lua lua, int index, out T value)
    {
        Span<float> fields = stackalloc float[MaxFields];
        if (!TryReadFields(lua, index, fields))
        {
            value = default!;
            return false;
        }

        // Missing fields already hold defaults here: with defaults 0 and 1, a table giving only
        // the first field as 3 reads as 3, 1.
        value = _read(fields[..FieldCount]);
        return true;
    }
}
