/*
 * Finds the first folder that holds a module's file, opens that file through DynamicLinker and
 * looks up the entry function in it. Open does all of this under one lock, so threads share the
 * handles kept in Libraries. Failures that it detects come back as a zero pointer with a message,
 * not as an exception.
 */
using System.Runtime.InteropServices;
using Morrowfenwick.LuaBinding.Native;

namespace Morrowfenwick.LuaBinding.Modules;

/// <summary>Opens system C modules once per process and hands out their entry functions.</summary>
internal static class NativeModuleLoader
{
    private static readonly Lock Gate = new();
    /// <summary>
    /// Keyed by the full path found, so modules that resolve to the same file share one handle.
    /// </summary>
    private static readonly Dictionary<string, IntPtr> Libraries = [];

    /// <summary>The folders where the system keeps Lua 5.4 C modules, most specific first.</summary>
    public static IReadOnlyList<string> Folders { get; } = DefaultFolders();

    /// <summary>The module's <c>luaopen_*</c> entry, or null with the reason it cannot be had.</summary>
    public static IntPtr Open(NativeModule module, out string? failure)
    {
        NativeLuaRuntime.EnsureLoaded();
        lock (Gate)
        {
            var path = Folders.Select(folder => Path.Combine(folder, module.RelativePath)).FirstOrDefault(File.Exists);
            if (path is null)
            {
                failure = $"module '{module.Name}' is not installed: install the Debian package '{module.Package}' "
                    + $"(looked for {module.RelativePath} in {string.Join(", ", Folders)})";
                return IntPtr.Zero;
            }

            if (!Libraries.TryGetValue(path, out var handle))
            {
                // A failed open is not stored, so the next call tries the file again; a handle
                // that opened is reused from then on.
                handle = DynamicLinker.OpenLocal(path);
                if (handle == IntPtr.Zero)
                {
                    failure = $"module '{module.Name}' could not be opened from {path}: {DynamicLinker.LastError()}";
                    return IntPtr.Zero;
                }

                Libraries[path] = handle;
            }

            var entry = DynamicLinker.Find(handle, module.Entry);
            failure = entry == IntPtr.Zero ? $"module '{module.Name}' has no entry {module.Entry} in {path}" : null;
            return entry;
        }
    }

    private static string[] DefaultFolders()
    {
        // On Arm64, for example, the first folder searched becomes
        // /usr/lib/aarch64-linux-gnu/lua/5.4; an architecture not named here takes the x86_64
        // folder.
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.X86 => "i386-linux-gnu",
            _ => "x86_64-linux-gnu",
        };
        return [$"/usr/lib/{triplet}/lua/5.4", "/usr/local/lib/lua/5.4", "/usr/lib/lua/5.4"];
    }
}
