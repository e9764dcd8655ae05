using System.Runtime.InteropServices;

namespace Morrowfenwick.LuaBinding.Native;

/// <summary>The few calls of the system's dynamic linker that the managed loader does not offer.</summary>
internal static partial class DynamicLinker
{
    private const string Library = "libdl.so.2";
    private const int LoadNow = 0x2;
    private const int LoadGlobal = 0x100;

    [StructLayout(LayoutKind.Sequential)]
    private struct SymbolInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [LibraryImport(Library, EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr Open(string? path, int flags);

    [LibraryImport(Library, EntryPoint = "dlsym", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr Symbol(IntPtr handle, string name);

    [LibraryImport(Library, EntryPoint = "dlerror")]
    private static partial IntPtr Error();

    [LibraryImport(Library, EntryPoint = "dladdr")]
    private static partial int Address(IntPtr address, out SymbolInfo info);

    /// <summary>Opens (or re-opens, promoting it) a library with immediate binding and global symbols.</summary>
    public static IntPtr OpenGlobal(string path) => Open(path, LoadNow | LoadGlobal);

    /// <summary>Opens a library with immediate binding; its own symbols stay local.</summary>
    public static IntPtr OpenLocal(string path) => Open(path, LoadNow);

    public static IntPtr Find(IntPtr handle, string name) => Symbol(handle, name);

    public static string LastError() => Marshal.PtrToStringUTF8(Error()) ?? "unknown error";

    /// <summary>The file of the loaded library that holds <paramref name="address"/>.</summary>
    public static string? PathOf(IntPtr address) =>
        Address(address, out var info) == 0 ? null : Marshal.PtrToStringUTF8(info.FileName);
}
