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
            _handle = handle;
        }
    }

    /// <summary>Pushes a native C function (such as a module's entry) onto the stack of <paramref name="state"/>.</summary>
    public static void PushNativeFunction(IntPtr state, IntPtr function)
    {
        EnsureLoaded();
        _pushCClosure(state, function, 0);
    }
}
