using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace Morrowfenwick.LuaBinding.Native;

/// <summary>
/// Pushes host strings without a byte array of their own: short texts are encoded on the stack and handed
/// to <c>lua_pushlstring</c>, which copies them into the state.
/// </summary>
internal static unsafe class NativeStrings
{
    private const int StackLimit = 512;

    private static readonly delegate* unmanaged<IntPtr, byte*, nuint, IntPtr> PushLString =
        (delegate* unmanaged<IntPtr, byte*, nuint, IntPtr>)NativeLibrary.GetExport(
            NativeLibrary.Load("lua54", typeof(Lua).Assembly, null), "lua_pushlstring");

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
