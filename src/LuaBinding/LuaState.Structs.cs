/*
 * Registers value types that cross into Lua by copy, as tables of number fields. BindStruct has
 * the Lua runtime build the class, publishes it and files a shape under the C# type, where
 * PushHostObject and StructOf find it. The shape is filed only after the protected call, so a
 * script error while building leaves the type unbound.
 */
using KeraLua;

namespace Morrowfenwick.LuaBinding;

public sealed partial class LuaState
{
    private readonly Dictionary<Type, LuaStructShape> _structs = [];

    /// <summary>
    /// Publishes a value type (a vector, a colour) under <paramref name="scriptName"/>: scripts get tables of
    /// its number fields with arithmetic (+, -, * and / by a number, unary -, ==), <c>Magnitude</c>,
    /// <c>Normalized</c>, and on the class <c>New</c> (missing fields take <paramref name="blank"/>'s),
    /// <c>Lerp</c>, <c>Distance</c>, <c>Dot</c> and the named <paramref name="constants"/>, each a fresh copy.
    /// </summary>
    public void BindStruct<T>(
        string scriptName,
        string[] fields,
        T blank,
        LuaStructReader<T> read,
        LuaStructWriter<T> write,
        params (string Name, T Value)[] constants)
        where T : struct
    {
        ArgumentException.ThrowIfNullOrEmpty(scriptName);
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(constants);
        ThrowIfDisposed();
        if (fields.Length is 0 or > LuaStructShape.MaxFields)
        {
            throw new ArgumentException($"A published value has 1 to {LuaStructShape.MaxFields} fields.", nameof(fields));
        }

        if (_structs.ContainsKey(typeof(T)))
        {
            throw new InvalidOperationException($"{typeof(T).Name} is already bound.");
        }

        var defaults = Numbers(write, blank, fields.Length);
        var lua = Active;
        var top = lua.GetTop();
        PushHandler(lua);
        PushRuntimeField(lua, "struct");
        lua.PushString(scriptName);
        PushList(lua, fields.Length, i => lua.PushString(fields[i]));
        PushList(lua, fields.Length, i => lua.PushNumber(defaults[i]));
        lua.NewTable();
        foreach (var (name, value) in constants)
        {
            var numbers = Numbers(write, value, fields.Length);
            PushList(lua, fields.Length, i => lua.PushNumber(numbers[i]));
            // The number list is on top and the constants table under it, hence -2. SetField pops
            // the list, and a repeated name keeps its last value.
            lua.SetField(-2, name);
        }

        // The 4 arguments are name, field names, defaults and constants. After the Pop the
        // metatable must be on top, because Ref takes whatever is there.
        CallProtected(lua, top, 4, 2);
        Publish(lua, scriptName);
        lua.Pop(1);
        var metatableRef = lua.Ref(LuaRegistry.Index);
        lua.SetTop(top);

        // Registry references let the shape fetch each key by integer on every crossing instead of
        // passing the string again.
        var fieldRefs = new int[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            lua.PushString(fields[i]);
            fieldRefs[i] = lua.Ref(LuaRegistry.Index);
        }

        _structs[typeof(T)] = new LuaStructShape<T>(metatableRef, fieldRefs, defaults, read, write);
        RegisterScriptName(typeof(T), scriptName);
    }

    internal LuaStructShape<T>? StructOf<T>() =>
        _structs.TryGetValue(typeof(T), out var shape) ? (LuaStructShape<T>)shape : null;

    /// <summary>
    /// The writer gets MaxFields slots whatever the count: with 3 fields it sees 4 slots, and the
    /// array keeps the first 3.
    /// </summary>
    private static float[] Numbers<T>(LuaStructWriter<T> write, T value, int count)
    {
        Span<float> numbers = stackalloc float[LuaStructShape.MaxFields];
        write(value, numbers);
        return numbers[..count].ToArray();
    }

    /// <summary>
    /// The push callback must leave exactly one value, or -2 is no longer the list. Lua lists start
    /// at 1, so i = 0 lands in slot 1.
    /// </summary>
    private static void PushList(Lua lua, int count, Action<int> push)
    {
        lua.CreateTable(count, 0);
        for (var i = 0; i < count; i++)
        {
            push(i);
            lua.RawSetInteger(-2, i + 1);
        }
    }
}
