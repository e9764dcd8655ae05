using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Morrowfenwick.LuaBinding.Native;

/// <summary>
/// Moves text across without byte arrays of its own: short host strings are encoded on the stack and handed
/// to <c>lua_pushlstring</c>, which copies them into the state, and script strings are decoded straight from
/// the state's own bytes.
/// </summary>
internal static unsafe class NativeStrings
{
    private const int StackLimit = 512;

    private static readonly IntPtr Library = NativeLibrary.Load("lua54", typeof(Lua).Assembly, null);

    private static readonly delegate* unmanaged<IntPtr, byte*, nuint, IntPtr> PushLString =
        (delegate* unmanaged<IntPtr, byte*, nuint, IntPtr>)NativeLibrary.GetExport(Library, "lua_pushlstring");

    private static readonly delegate* unmanaged<IntPtr, int, nuint*, byte*> ToLString =
        (delegate* unmanaged<IntPtr, int, nuint*, byte*>)NativeLibrary.GetExport(Library, "lua_tolstring");

    /// <summary>The text of the string value at <paramref name="index"/>, which the caller has checked is a string.</summary>
    public static string Read(Lua lua, int index)
    {
        nuint length;
        var bytes = ToLString(lua.Handle, index, &length);
        return Encoding.UTF8.GetString(bytes, checked((int)length));
    }

    /// <summary>
    /// The bytes of the string (or number, converted in place) at <paramref name="index"/>, read where the VM
    /// keeps them; valid while the value stays on the stack. Empty for other values.
    /// </summary>
    public static ReadOnlySpan<byte> Bytes(Lua lua, int index)
    {
        nuint length;
        var bytes = ToLString(lua.Handle, index, &length);
        return bytes is null ? [] : new ReadOnlySpan<byte>(bytes, (int)Math.Min(length, (nuint)int.MaxValue));
    }

    public static void Push(Lua lua, string value)
    {
        if (value.Length > StackLimit / 3)
        {
            lua.PushString(value);
            return;
        }

        var buffer = stackalloc byte[StackLimit];
        var length = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, StackLimit));
        PushLString(lua.Handle, buffer, (nuint)length);
    }
}
