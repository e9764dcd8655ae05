using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morrowfenwick.Engine.Raylib.Audio;

/// <summary>
/// Keeps the Linux sound library from printing its own lines while the device is probed: without a sound
/// card it writes dozens of them to the standard error stream, and the player should see our one warning.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";

    private static readonly delegate* unmanaged[Cdecl]<nint, int> SetHandler = FindSetHandler();

    /// <summary>Silences the library until the returned scope ends; does nothing where the library is absent.</summary>
    public static Scope Silence()
    {
        if (SetHandler == null)
        {
            return default;
        }

        SetHandler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
        return new Scope(true);
    }

    private static delegate* unmanaged[Cdecl]<nint, int> FindSetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var library))
        {
            return null;
        }

        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<nint, int>)export
            : null;
    }

    // The native handler is variadic; the arguments after the format are never read, so this fixed
    // signature receives it safely.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    /// <summary>Puts the library's own error printer back.</summary>
    public readonly struct Scope(bool active) : IDisposable
    {
        public void Dispose()
        {
            if (active)
            {
                SetHandler(0);
            }
        }
    }
}
