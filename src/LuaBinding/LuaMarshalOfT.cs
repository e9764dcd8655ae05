/*
 * Moves values of one static type between Lua stack slots and the host. For each T, Choose tests
 * the type and picks a reader and a writer, which static fields keep, so TryRead and Push cost
 * only a delegate call. A reader reports a mismatch by returning false, and a writer leaves one
 * value on the stack, nil for a null reference. Arrays recurse through the element type's own
 * LuaMarshal, while structs, delegates and host objects are resolved through the owning state.
 * NameOf supplies the wording for error messages.
 */
using System.Runtime.CompilerServices;
using KeraLua;
using Morrowfenwick.LuaBinding.Native;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// Typed conversions between script values and <typeparamref name="T"/>, chosen once per type so that
/// calls convert through a cached delegate.
/// </summary>
internal static class LuaMarshal<T>
{
    /// <summary>
    /// Returns false when the slot does not hold a T, and value is then only a default. True can
    /// still come with null: nil is a valid array, delegate or host object, but not a valid string,
    /// byte array, function or table reference.
    /// </summary>
    public delegate bool Reader(LuaState owner, Lua lua, int index, out T value);

    /// <summary>
    /// Must push exactly one value, because callers count arguments by calls and the array writer
    /// stores the top slot after each element.
    /// </summary>
    public delegate void Writer(LuaState owner, Lua lua, T value);

    // Field initializers (no static constructor) let calls skip the per-access check that the type is ready.
    private static readonly Reader ReadValue = Choose().Reader;
    /// <summary>
    /// Choose runs once for each of the two fields, and each keeps its half of the pair.
    /// </summary>
    private static readonly Writer WriteValue = Choose().Writer;

    /// <summary>The type's name in error messages when no class or enumeration of a state names it.</summary>
    public static string ExpectedName { get; } = NameOf();

    public static bool TryRead(LuaState owner, Lua lua, int index, out T value) => ReadValue(owner, lua, index, out value);

    public static void Push(LuaState owner, Lua lua, T value) => WriteValue(owner, lua, value);

    /// <summary>
    /// The order of the tests matters: exact types come before the general ones that would also
    /// match them. An enum is a value type too, and a byte array is also a single-dimension array,
    /// so each is caught before the broader test.
    /// </summary>
    private static (Reader Reader, Writer Writer) Choose()
    {
        var type = typeof(T);
        if (type == typeof(bool))
        {
            return Pair<bool>(ReadBoolean, (_, lua, v) => lua.PushBoolean(v));
        }

        if (type == typeof(int))
        {
            // The range check runs before the cast, so the cast cannot truncate: 3000000000 is
            // refused for an int instead of wrapping.
            return Pair<int>(Integer(int.MinValue, int.MaxValue, v => (int)v), (_, lua, v) => lua.PushInteger(v));
        }

        if (type == typeof(long))
        {
            return Pair<long>(Integer(long.MinValue, long.MaxValue, v => v), (_, lua, v) => lua.PushInteger(v));
        }

        if (type == typeof(uint))
        {
            return Pair<uint>(Integer(uint.MinValue, uint.MaxValue, v => (uint)v), (_, lua, v) => lua.PushInteger(v));
        }

        if (type == typeof(short))
        {
            return Pair<short>(Integer(short.MinValue, short.MaxValue, v => (short)v), (_, lua, v) => lua.PushInteger(v));
        }

        if (type == typeof(ushort))
        {
            return Pair<ushort>(Integer(ushort.MinValue, ushort.MaxValue, v => (ushort)v), (_, lua, v) => lua.PushInteger(v));
        }

        if (type == typeof(byte))
        {
            return Pair<byte>(Integer(byte.MinValue, byte.MaxValue, v => (byte)v), (_, lua, v) => lua.PushInteger(v));
        }

        if (type == typeof(sbyte))
        {
            return Pair<sbyte>(Integer(sbyte.MinValue, sbyte.MaxValue, v => (sbyte)v), (_, lua, v) => lua.PushInteger(v));
        }

        if (type == typeof(ulong))
        {
            // Lua integers are signed 64-bit, so the bits are carried over unchanged:
            // ulong.MaxValue is pushed as -1, and -1 reads back as ulong.MaxValue. The full long
            // range is therefore accepted.
            return Pair<ulong>(Integer(long.MinValue, long.MaxValue, v => unchecked((ulong)v)), (_, lua, v) => lua.PushInteger(unchecked((long)v)));
        }

        if (type == typeof(double))
        {
            return Pair<double>(ReadDouble, (_, lua, v) => lua.PushNumber(v));
        }

        if (type == typeof(float))
        {
            // The float is widened to a double on the way out, so 0.1f reaches the script as about
            // 0.100000001 and not as 0.1.
            return Pair<float>(ReadSingle, (_, lua, v) => lua.PushNumber(v));
        }

        if (type == typeof(string))
        {
            return Pair<string>(ReadString, (owner, lua, v) =>
            {
                if (v is null)
                {
                    lua.PushNil();
                }
                else
                {
                    NativeStrings.Push(lua, v);
                }
            });
        }

        // Bytes cross as a Lua string, not as a table of integers, which is why this test has to
        // precede the array one.
        if (type == typeof(byte[]))
        {
            return Pair<byte[]>(ReadBuffer, (owner, lua, v) =>
            {
                if (v is null)
                {
                    lua.PushNil();
                }
                else
                {
                    lua.PushBuffer(v);
                }
            });
        }

        if (type == typeof(LuaFunctionRef))
        {
            return Pair<LuaFunctionRef>(ReadFunction, (owner, lua, v) =>
            {
                if (v is null)
                {
                    lua.PushNil();
                }
                else
                {
                    v.PushValue(owner, lua);
                }
            });
        }

        if (type == typeof(LuaTableRef))
        {
            return Pair<LuaTableRef>(ReadTable, (owner, lua, v) =>
            {
                if (v is null)
                {
                    lua.PushNil();
                }
                else
                {
                    v.PushValue(owner, lua);
                }
            });
        }

        if (type == typeof(object))
        {
            // The static type says nothing here, so the writer goes by the runtime type and the
            // reader by the script type.
            return Pair<object>(ReadAny, LuaMarshal.PushObject);
        }

        if (type.IsEnum)
        {
            return (ReadEnum, PushEnum);
        }

        if (type.IsValueType)
        {
            return (ReadStruct, PushStruct);
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return (ReadDelegate, PushHostObject);
        }

        // Matches only one-dimensional, zero-based arrays; an int[,] falls through to the host
        // object case.
        if (type.IsSZArray)
        {
            // Made once per array type; calls then go through the element type's own conversions.
            var elements = ElementsOf(type);
            return (elements.Reader, elements.Writer);
        }

        return (ReadHostObject, PushHostObject);
    }

    /// <summary>
    /// Lets Choose and NameOf use an Elements instance without naming its element type, which is
    /// known only at run time.
    /// </summary>
    private interface IElements
    {
        Reader Reader { get; }

        Writer Writer { get; }

        string ElementName { get; }
    }

    /// <summary>Arrays cross as sequences: a script table of elements one way, a new table the other.</summary>
    private sealed class Elements<TElement> : IElements
    {
        /// <summary>The table, and the most an element takes while it is pushed: a published value's table, a field name and its number.</summary>
        private const int ElementSlots = 4;

        private static readonly LuaCallName ArrayName = new("a table of " + LuaMarshal<TElement>.ExpectedName + " values");

        /// <summary>
        /// Elements is created only with T equal to TElement[], so the two delegate types are the
        /// same at run time. The compiler cannot see that, hence the cast through object.
        /// </summary>
        public Reader Reader { get; } = (Reader)(object)new LuaMarshal<TElement[]>.Reader(Read);

        public Writer Writer { get; } = (Writer)(object)new LuaMarshal<TElement[]>.Writer(Write);

        public string ElementName => LuaMarshal<TElement>.ExpectedName;

        /// <summary>
        /// Nil or a missing argument gives a null array and succeeds. Otherwise the slot must be a
        /// table whose elements all convert; one failure refuses the whole array and leaves value
        /// null.
        /// </summary>
        private static bool Read(LuaState owner, Lua lua, int index, out TElement[] value)
        {
            value = null!;
            var type = LuaMarshal.TypeAt(lua, index);
            if (type is LuaType.Nil or LuaType.None)
            {
                return true;
            }

            if (type != LuaType.Table)
            {
                return false;
            }

            // Each element is pushed on top of the stack, which would make a relative index such
            // as -1 point at the element instead of the table.
            var table = lua.AbsIndex(index);
            // The raw length ignores any __len metamethod. In a table with holes it may stop at
            // one of them, and a hole inside the length reads as nil, which an int element refuses
            // and a host object element takes as null.
            var items = new TElement[(int)lua.RawLen(table)];
            for (var i = 0; i < items.Length; i++)
            {
                // Lua sequences start at 1, so items[0] comes from key 1. Raw access bypasses
                // __index.
                lua.RawGetInteger(table, i + 1);
                var ok = LuaMarshal<TElement>.TryRead(owner, lua, -1, out items[i]);
                // Popped before the result is checked, so a failed element leaves the stack
                // balanced too.
                lua.Pop(1);
                if (!ok)
                {
                    return false;
                }
            }

            value = items;
            return true;
        }

        private static void Write(LuaState owner, Lua lua, TElement[] value)
        {
            if (value is null)
            {
                lua.PushNil();
                return;
            }

            // Each level of nested arrays keeps its table on the stack while the next one fills.
            LuaState.EnsureStack(lua, ElementSlots, ArrayName);
            // The length is given up front so that the table need not grow while it fills.
            lua.CreateTable(value.Length, 0);
            for (var i = 0; i < value.Length; i++)
            {
                LuaMarshal<TElement>.Push(owner, lua, value[i]);
                // Pops the element and stores it in the table just below. A null element is stored
                // as nil and leaves a hole: for { "a", null, "c" } the script's # operator may
                // give 1 or 3.
                lua.RawSetInteger(-2, i + 1);
            }
        }
    }

    /// <summary>
    /// A nested generic type also carries the type parameter of the class around it, so T comes
    /// first and the element type second. The array type must be T itself, or the casts in Elements
    /// fail.
    /// </summary>
    private static IElements ElementsOf(Type arrayType) =>
        (IElements)Activator.CreateInstance(typeof(Elements<>).MakeGenericType(typeof(T), arrayType.GetElementType()!))!;

    /// <summary>
    /// Turns delegates written for a concrete type into those of T. The casts succeed only when
    /// TValue is exactly T, which the typeof test before each call in Choose guarantees.
    /// </summary>
    private static (Reader, Writer) Pair<TValue>(LuaMarshal<TValue>.Reader reader, LuaMarshal<TValue>.Writer writer) =>
        ((Reader)(object)reader, (Writer)(object)writer);

    /// <summary>
    /// Names what the script should have passed, not the host type: all eight integer types give
    /// "integer", and int[] gives "table of integer values". The order follows Choose in testing
    /// byte[] before arrays. Enums, structs and host classes fall back to the bare type name.
    /// </summary>
    private static string NameOf()
    {
        var type = typeof(T);
        if (type == typeof(bool))
        {
            return "boolean";
        }

        if (type == typeof(double) || type == typeof(float))
        {
            return "number";
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(uint) || type == typeof(short)
            || type == typeof(ushort) || type == typeof(byte) || type == typeof(sbyte) || type == typeof(ulong))
        {
            return "integer";
        }

        if (type == typeof(string) || type == typeof(byte[]))
        {
            return "string";
        }

        if (type == typeof(LuaFunctionRef) || typeof(Delegate).IsAssignableFrom(type))
        {
            return "function";
        }

        if (type.IsSZArray)
        {
            return $"table of {ElementsOf(type).ElementName} values";
        }

        return type == typeof(LuaTableRef) ? "table" : type == typeof(object) ? "value" : type.Name;
    }

    private static bool ReadBoolean(LuaState owner, Lua lua, int index, out bool value)
    {
        value = false;
        // Lua's own conversion counts everything but nil and false as true, so without this test 0
        // or a string would read as true.
        if (LuaMarshal.TypeAt(lua, index) != LuaType.Boolean)
        {
            return false;
        }

        value = lua.ToBoolean(index);
        return true;
    }

    /// <summary>
    /// Builds a reader with inclusive bounds, so convert only sees numbers that fit. For a byte (0
    /// to 255), 200 and 200.0 both give 200, while 300, -1 and 2.5 are refused.
    /// </summary>
    private static LuaMarshal<TInt>.Reader Integer<TInt>(long min, long max, Func<long, TInt> convert) =>
        (LuaState owner, Lua lua, int index, out TInt value) =>
        {
            value = default!;
            if (!LuaMarshal.TryReadInteger(lua, index, out var number) || number < min || number > max)
            {
                return false;
            }

            value = convert(number);
            return true;
        };

    /// <summary>
    /// Takes integers as well as floats, but not numeric strings.
    /// </summary>
    private static bool ReadDouble(LuaState owner, Lua lua, int index, out double value) =>
        LuaMarshal.TryReadNumber(lua, index, out value);

    private static bool ReadSingle(LuaState owner, Lua lua, int index, out float value)
    {
        var ok = LuaMarshal.TryReadNumber(lua, index, out var number);
        // Narrowing has no range check: precision is rounded to a float, and a number such as
        // 1e300 becomes infinity.
        value = (float)number;
        return ok;
    }

    private static bool ReadString(LuaState owner, Lua lua, int index, out string value) =>
        LuaMarshal.TryReadString(lua, index, out value);

    private static bool ReadBuffer(LuaState owner, Lua lua, int index, out byte[] value)
    {
        value = LuaMarshal.ReadBytes(lua, index)!;
        return value is not null;
    }

    private static bool ReadFunction(LuaState owner, Lua lua, int index, out LuaFunctionRef value)
    {
        value = null!;
        if (LuaMarshal.TypeAt(lua, index) != LuaType.Function)
        {
            return false;
        }

        // Ref pops the value it stores, so the copy is what gets consumed and the caller's slot
        // stays in place. Each read makes a registry reference of its own.
        lua.PushCopy(index);
        value = new LuaFunctionRef(owner, lua.Ref(LuaRegistry.Index));
        return true;
    }

    private static bool ReadTable(LuaState owner, Lua lua, int index, out LuaTableRef value)
    {
        value = null!;
        if (LuaMarshal.TypeAt(lua, index) != LuaType.Table)
        {
            return false;
        }

        // The copy duplicates the reference to the table, not its contents, so the host works on
        // the same table as the script. Ref then pops the copy.
        lua.PushCopy(index);
        value = new LuaTableRef(owner, lua.Ref(LuaRegistry.Index));
        return true;
    }

    /// <summary>
    /// Accepts every slot, so a null result can mean nil, no value, or a kind of value ReadObject
    /// does not translate.
    /// </summary>
    private static bool ReadAny(LuaState owner, Lua lua, int index, out object value)
    {
        value = LuaMarshal.ReadObject(owner, lua, index)!;
        return true;
    }

    /// <summary>
    /// Takes whole numbers without checking that the enum defines them. The number is cut to the
    /// enum's size, so 257 read into a one-byte enum becomes 1.
    /// </summary>
    private static bool ReadEnum(LuaState owner, Lua lua, int index, out T value)
    {
        value = default!;
        if (!LuaMarshal.TryReadInteger(lua, index, out var number))
        {
            return false;
        }

        // Only the size matters, because the bits are reinterpreted in place, which also avoids
        // boxing. The cases cover 1, 2 and 4 bytes, and the default covers 8-byte enums, where
        // number already has the right width.
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                var b = unchecked((byte)number);
                value = Unsafe.As<byte, T>(ref b);
                break;
            case 2:
                var s = unchecked((short)number);
                value = Unsafe.As<short, T>(ref s);
                break;
            case 4:
                var i = unchecked((int)number);
                value = Unsafe.As<int, T>(ref i);
                break;
            default:
                value = Unsafe.As<long, T>(ref number);
                break;
        }

        return true;
    }

    /// <summary>
    /// Reinterprets by size just as ReadEnum does, so a pushed value reads back with the same bits.
    /// </summary>
    private static void PushEnum(LuaState owner, Lua lua, T value)
    {
        long number = Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, short>(ref value),
            4 => Unsafe.As<T, int>(ref value),
            _ => Unsafe.As<T, long>(ref value),
        };
        lua.PushInteger(number);
    }

    /// <summary>A value type the state publishes as a script value (a vector, a colour); others cannot be read.</summary>
    private static bool ReadStruct(LuaState owner, Lua lua, int index, out T value)
    {
        value = default!;
        // Without a published shape the read fails whatever the slot holds.
        return owner.StructOf<T>() is { } shape && shape.TryRead(lua, index, out value);
    }

    private static void PushStruct(LuaState owner, Lua lua, T value)
    {
        if (owner.StructOf<T>() is { } shape)
        {
            shape.Push(lua, value);
        }
        else
        {
            // Boxes the value and lets its runtime type decide. An int? without a shape boxes to a
            // plain int or to null, so it is pushed as an integer or nil.
            LuaMarshal.PushObject(owner, lua, value);
        }
    }

    /// <summary>A script function becomes a delegate through the state's conversions; a callback the host gave comes back as itself.</summary>
    private static bool ReadDelegate(LuaState owner, Lua lua, int index, out T value)
    {
        value = default!;
        switch (LuaMarshal.TypeAt(lua, index))
        {
            case LuaType.Nil or LuaType.None:
                // Nil or an omitted argument succeeds as a null delegate, which suits optional
                // callbacks.
                return true;
            case LuaType.Function:
                // FromScript throws when the delegate type has no registered maker, so that case
                // surfaces as an exception and not as a false return.
                value = (T)(object)owner.Delegates.FromScript(typeof(T), owner.CallbackAt(lua, index));
                return true;
            default:
                // Reached for values that are neither nil nor functions; a host object counts only
                // if it is a delegate of this very type.
                if (owner.Objects.TryGet(lua, index, out var target) && target is T typed)
                {
                    value = typed;
                    return true;
                }

                return false;
        }
    }

    /// <summary>
    /// Nil and a missing value read as null. Anything else must be known to the state's object
    /// table and be assignable to T, so an instance of a derived class is accepted where its base
    /// or interface is asked for.
    /// </summary>
    private static bool ReadHostObject(LuaState owner, Lua lua, int index, out T value)
    {
        value = default!;
        var type = LuaMarshal.TypeAt(lua, index);
        if (type is LuaType.Nil or LuaType.None)
        {
            return true;
        }

        if (!owner.Objects.TryGet(lua, index, out var target))
        {
            return false;
        }

        // The slot is recognised but yields no object, which reads as null and not as a mismatch.
        if (target is null)
        {
            return true;
        }

        if (target is not T typed)
        {
            return false;
        }

        value = typed;
        return true;
    }

    private static void PushHostObject(LuaState owner, Lua lua, T value)
    {
        if (value is null)
        {
            lua.PushNil();
        }
        else
        {
            // Passes the declared type along with the object, whereas LuaMarshal.PushObject has no
            // static type to offer and passes null.
            owner.PushHostObject(lua, value, typeof(T));
        }
    }
}
