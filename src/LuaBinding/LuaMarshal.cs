using System.Text.Unicode;
using KeraLua;
using Morrowfenwick.LuaBinding.Native;

namespace Morrowfenwick.LuaBinding;

/// <summary>Conversions between script values and host values that do not depend on a static type.</summary>
internal static class LuaMarshal
{
    /// <summary>
    /// The minimum stack space Lua guarantees a C function: a positive index up to it is always acceptable
    /// (above the top it reads as no value), so only larger ones need the top asked.
    /// </summary>
    private const int GuaranteedSlots = 20;

    public static LuaType TypeAt(Lua lua, int index) =>
        index > GuaranteedSlots && index > NativeStack.GetTop(lua) ? LuaType.None : NativeStack.Type(lua, index);

    public static bool TryReadInteger(Lua lua, int index, out long value)
    {
        value = 0;
        if (TypeAt(lua, index) != LuaType.Number)
        {
            return false;
        }

        if (NativeStack.IsInteger(lua, index))
        {
            value = NativeStack.ToInteger(lua, index);
            return true;
        }

        var number = NativeStack.ToNumber(lua, index);
        if (Math.Floor(number) != number || number < long.MinValue || number >= 9.2233720368547758E18)
        {
            return false;
        }

        value = (long)number;
        return true;
    }

    public static bool TryReadNumber(Lua lua, int index, out double value)
    {
        value = 0;
        if (TypeAt(lua, index) != LuaType.Number)
        {
            return false;
        }

        value = NativeStack.ToNumber(lua, index);
        return true;
    }

    /// <summary>A string value as text (numbers are not strings here, and are never converted in place).</summary>
    public static bool TryReadString(Lua lua, int index, out string value)
    {
        value = null!;
        if (TypeAt(lua, index) != LuaType.String)
        {
            return false;
        }

        value = NativeStrings.Read(lua, index);
        return true;
    }

    /// <summary>The bytes of a string value (never converting numbers in place).</summary>
    public static byte[]? ReadBytes(Lua lua, int index) =>
        TypeAt(lua, index) == LuaType.String ? lua.ToBuffer(index, false) : null;

    /// <summary>A script value as the host sees it when no type is asked for.</summary>
    public static object? ReadObject(LuaState owner, Lua lua, int index)
    {
        switch (TypeAt(lua, index))
        {
            case LuaType.Boolean:
                return lua.ToBoolean(index);
            case LuaType.Number when NativeStack.IsInteger(lua, index):
                return NativeStack.ToInteger(lua, index);
            case LuaType.Number:
                return NativeStack.ToNumber(lua, index);
            case LuaType.String:
                var bytes = lua.ToBuffer(index, false);
                return Utf8.IsValid(bytes) ? System.Text.Encoding.UTF8.GetString(bytes) : bytes;
            case LuaType.Table:
                lua.PushCopy(index);
                return new LuaTableRef(owner, lua.Ref(LuaRegistry.Index));
            case LuaType.Function:
                lua.PushCopy(index);
                return new LuaFunctionRef(owner, lua.Ref(LuaRegistry.Index));
            case LuaType.UserData:
                return owner.Objects.TryGet(lua, index, out var target) ? target : null;
            default:
                return null;
        }
    }

    public static void PushObject(LuaState owner, Lua lua, object? value)
    {
        switch (value)
        {
            case null:
                lua.PushNil();
                break;
            case bool b:
                lua.PushBoolean(b);
                break;
            case int i:
                lua.PushInteger(i);
                break;
            case long l:
                lua.PushInteger(l);
                break;
            case uint ui:
                lua.PushInteger(ui);
                break;
            case short s:
                lua.PushInteger(s);
                break;
            case ushort us:
                lua.PushInteger(us);
                break;
            case byte by:
                lua.PushInteger(by);
                break;
            case sbyte sb:
                lua.PushInteger(sb);
                break;
            case ulong ul:
                lua.PushInteger(unchecked((long)ul));
                break;
            case float f:
                lua.PushNumber(f);
                break;
            case double d:
                lua.PushNumber(d);
                break;
            case string str:
                lua.PushString(str);
                break;
            case byte[] buffer:
                lua.PushBuffer(buffer);
                break;
            case Enum e:
                lua.PushInteger(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case LuaReference reference:
                reference.PushValue(owner, lua);
                break;
            case Delegate callback:
                owner.PushDelegate(lua, callback);
                break;
            default:
                owner.PushHostObject(lua, value, null);
                break;
        }
    }

    /// <summary>The language's own name of a value's type, or the class name of a host object.</summary>
    public static string Describe(LuaState owner, Lua lua, int index)
    {
        var type = TypeAt(lua, index);
        return type switch
        {
            LuaType.None => "no value",
            LuaType.UserData => owner.Objects.ClassNameAt(lua, index) ?? "userdata",
            _ => lua.TypeName(type),
        };
    }
}
