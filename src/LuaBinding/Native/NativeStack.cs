using System.Runtime.InteropServices;
using KeraLua;

namespace Morrowfenwick.LuaBinding.Native;

/// <summary>
/// The few stack reads of a call by name, bound without the runtime's switch out of managed code: a call by
/// name makes about a dozen of them, and the switch would cost more than the reads themselves.
/// </summary>
/// <remarks>
/// Only functions that neither allocate nor run metamethods belong here: a raw read, the stack top, a value's
/// type or number. An allocation could run the budget's allocator (managed code) or a finalizer, which a call
/// without the switch must never reach.
/// </remarks>
internal static unsafe class NativeStack
{
    private static readonly IntPtr Library = NativeLibrary.Load("lua54", typeof(Lua).Assembly, null);

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> NativeGetTop =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)NativeLibrary.GetExport(Library, "lua_gettop");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> NativeType =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLibrary.GetExport(Library, "lua_type");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long, int> NativeRawGetI =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long, int>)NativeLibrary.GetExport(Library, "lua_rawgeti");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> NativeRawGet =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLibrary.GetExport(Library, "lua_rawget");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> NativeIsInteger =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)NativeLibrary.GetExport(Library, "lua_isinteger");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, long> NativeToIntegerX =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, long>)NativeLibrary.GetExport(Library, "lua_tointegerx");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, double> NativeToNumberX =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, double>)NativeLibrary.GetExport(Library, "lua_tonumberx");

    public static int GetTop(Lua lua) => NativeGetTop(lua.Handle);

    public static LuaType Type(Lua lua, int index) => (LuaType)NativeType(lua.Handle, index);

    /// <summary><c>t[n]</c> of the table at <paramref name="index"/> pushed, without metamethods; gives its type.</summary>
    public static LuaType RawGetInteger(Lua lua, int index, long n) => (LuaType)NativeRawGetI(lua.Handle, index, n);

    /// <summary><c>t[k]</c> of the table at <paramref name="index"/> with the key on top replaced by the value, without metamethods.</summary>
    public static LuaType RawGet(Lua lua, int index) => (LuaType)NativeRawGet(lua.Handle, index);

    public static bool IsInteger(Lua lua, int index) => NativeIsInteger(lua.Handle, index) != 0;

    public static long ToInteger(Lua lua, int index) => NativeToIntegerX(lua.Handle, index, null);

    public static double ToNumber(Lua lua, int index) => NativeToNumberX(lua.Handle, index, null);
}
