using KeraLua;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// A host value type as scripts see it: a table of named number fields with the value's metatable, made
/// afresh on every crossing, so a script never changes the host's copy.
/// </summary>
internal abstract class LuaStructShape
{
    public const int MaxFields = 4;

    private readonly int _metatableRef;
    private readonly int[] _fieldRefs;
    private readonly float[] _defaults;

    protected LuaStructShape(int metatableRef, int[] fieldRefs, float[] defaults)
    {
        _metatableRef = metatableRef;
        _fieldRefs = fieldRefs;
        _defaults = defaults;
    }

    protected int FieldCount => _fieldRefs.Length;

    public abstract void PushBoxed(Lua lua, object value);

    protected void PushFields(Lua lua, ReadOnlySpan<float> fields)
    {
        lua.CreateTable(0, _fieldRefs.Length);
        for (var i = 0; i < _fieldRefs.Length; i++)
        {
            lua.RawGetInteger(LuaRegistry.Index, _fieldRefs[i]);
            lua.PushNumber(fields[i]);
            lua.RawSet(-3);
        }

        lua.RawGetInteger(LuaRegistry.Index, _metatableRef);
        lua.SetMetaTable(-2);
    }

    /// <summary>Reads a table's fields (any table: a missing field takes the value's default); false for other values or a non-number field.</summary>
    protected bool TryReadFields(Lua lua, int index, Span<float> fields)
    {
        if (LuaMarshal.TypeAt(lua, index) != LuaType.Table)
        {
            return false;
        }

        var table = lua.AbsIndex(index);
        for (var i = 0; i < _fieldRefs.Length; i++)
        {
            lua.RawGetInteger(LuaRegistry.Index, _fieldRefs[i]);
            var type = lua.RawGet(table);
            if (type == LuaType.Nil)
            {
                fields[i] = _defaults[i];
            }
            else if (type == LuaType.Number)
            {
                fields[i] = (float)lua.ToNumber(-1);
            }
            else
            {
                lua.Pop(1);
                return false;
            }

            lua.Pop(1);
        }

        return true;
    }
}
