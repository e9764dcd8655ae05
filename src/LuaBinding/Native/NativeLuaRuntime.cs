using System.Runtime.InteropServices;

namespace Morrowfenwick.LuaBinding.Native;

/// <summary>
/// The one Lua runtime of the process: the library that KeraLua binds to, made globally visible so
/// that native C modules resolve their <c>lua_*</c> imports against the very same runtime.
/// </summary>
/// <remarks>
/// Debian's modules carry undefined <c>lua_*</c> symbols and no dependency of their own on a Lua
/// library; promoting KeraLua's own library to global scope before any module is opened makes them
/// bind to it. Loading the system liblua next to it would put two runtimes in one state.
/// </remarks>
internal static unsafe class NativeLuaRuntime
{
    private const string LibraryName = "lua54";
    private static readonly Lock Gate = new();
    private static IntPtr _handle;
    private static delegate* unmanaged<IntPtr, IntPtr, int, void> _pushCClosure;
    private static delegate* unmanaged<IntPtr, IntPtr, void> _pushLightUserData;
    private static delegate* unmanaged<IntPtr, int, void> _pushBoolean;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr, void> _setAllocator;
    private static delegate* unmanaged<IntPtr, int, IntPtr> _toUserData;

    /// <summary>Loads the runtime with global symbol visibility; safe to call more than once.</summary>
    public static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (_handle != IntPtr.Zero)
            {
                return;
            }

            var handle = NativeLibrary.Load(LibraryName, typeof(KeraLua.Lua).Assembly, null);
            var probe = NativeLibrary.GetExport(handle, "lua_newstate");
            var path = DynamicLinker.PathOf(probe)
                ?? throw new InvalidOperationException("Cannot tell the path of the Lua runtime library.");
            if (DynamicLinker.OpenGlobal(path) == IntPtr.Zero)
            {
                throw new InvalidOperationException(
                    $"Cannot make the Lua runtime '{path}' globally visible: {DynamicLinker.LastError()}");
            }

            _pushCClosure = (delegate* unmanaged<IntPtr, IntPtr, int, void>)
                NativeLibrary.GetExport(handle, "lua_pushcclosure");
            _pushLightUserData = (delegate* unmanaged<IntPtr, IntPtr, void>)
                NativeLibrary.GetExport(handle, "lua_pushlightuserdata");
            _pushBoolean = (delegate* unmanaged<IntPtr, int, void>)NativeLibrary.GetExport(handle, "lua_pushboolean");
            _setAllocator = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, void>)NativeLibrary.GetExport(handle, "lua_setallocf");
            _toUserData = (delegate* unmanaged<IntPtr, int, IntPtr>)NativeLibrary.GetExport(handle, "lua_touserdata");
            _handle = handle;
        }
    }

    /// <summary>Pushes a native C function (such as a module's entry) onto the stack of <paramref name="state"/>.</summary>
    public static void PushNativeFunction(IntPtr state, IntPtr function)
    {
        EnsureLoaded();
        _pushCClosure(state, function, 0);
    }

    /// <summary>Pushes a native C closure with one light userdata (a pointer of the host's) as its upvalue.</summary>
    public static void PushNativeClosure(IntPtr state, IntPtr function, IntPtr upvalue)
    {
        EnsureLoaded();
        _pushLightUserData(state, upvalue);
        _pushCClosure(state, function, 1);
    }

    /// <summary>Pushes a boolean; for native functions of the host's own, which run after the runtime is loaded.</summary>
    public static void PushBoolean(IntPtr state, bool value) => _pushBoolean(state, value ? 1 : 0);

    /// <summary>The pointer held by the (light or full) userdata at <paramref name="index"/>; for the host's own native functions.</summary>
    public static IntPtr ToUserData(IntPtr state, int index) => _toUserData(state, index);

    /// <summary>Replaces the state's allocator; the new one must accept the blocks the old one handed out.</summary>
    public static void SetAllocator(IntPtr state, IntPtr allocator, IntPtr data)
    {
        EnsureLoaded();
        _setAllocator(state, allocator, data);
    }
}
