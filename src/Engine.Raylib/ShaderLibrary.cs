/*
 * Turns vertex and fragment sources into GPU shaders and owns them until they are replaced or the
 * library is disposed. Compile copies the sources to native memory, loads them while the native
 * log is collected, and stores the shader only once its id passes the check. Dispose unloads
 * whatever is still stored.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Morrowfenwick.Engine.Raylib;

/// <summary>Compiled shaders by name. The native loader falls back to its default shader on failure; that is reported as a failure.</summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    /// <summary>
    /// Names are case-sensitive: "Blur" and "blur" are two entries.
    /// </summary>
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);

    public bool Compile(string name, string vertexSource, string fragmentSource, out string? error)
    {
        if (string.IsNullOrWhiteSpace(vertexSource) && string.IsNullOrWhiteSpace(fragmentSource))
        {
            error = $"Shader '{name}' has neither vertex nor fragment source.";
            return false;
        }

        Shader shader;
        string reason;
        using (var capture = NativeLog.Collect())
        {
            // An empty stage takes the native default for that stage.
            var vertex = ToNative(vertexSource);
            var fragment = ToNative(fragmentSource);
            try
            {
                shader = RaylibApi.LoadShaderFromMemory((sbyte*)vertex, (sbyte*)fragment);
            }
            finally
            {
                // Runs even if the load throws; freeing the zero pointer of a blank stage does
                // nothing.
                Marshal.FreeCoTaskMem(vertex);
                Marshal.FreeCoTaskMem(fragment);
            }

            reason = capture.Reason("the compiler gave no reason");
        }

        // Returning here keeps the default shader out of the dictionary, so it is not unloaded
        // later, and leaves an earlier shader of this name in place.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            error = $"Shader '{name}' does not compile: {reason}";
            return false;
        }

        if (_shaders.Remove(name, out var previous))
        {
            RaylibApi.UnloadShader(previous);
        }

        _shaders[name] = shader;
        error = null;
        return true;
    }

    public void Dispose()
    {
        foreach (var shader in _shaders.Values)
        {
            RaylibApi.UnloadShader(shader);
        }

        // Emptied so that a second call unloads nothing twice.
        _shaders.Clear();
    }

    /// <summary>
    /// The caller must free the returned copy.
    /// </summary>
    private static nint ToNative(string source) =>
        string.IsNullOrWhiteSpace(source) ? 0 : Marshal.StringToCoTaskMemUTF8(source);
}
