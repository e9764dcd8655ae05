using System.Reflection;

namespace Morrowfenwick.LuaBinding;

/// <summary>
/// The script half of the binding, kept as Lua files embedded in this assembly (folder <c>Runtime</c>):
/// the guard, then the shared runtime, class tables, routines, the looper and the sandbox. They run once per
/// state, in this order, before any host script; each is named by its file name, so error lines point into it.
/// </summary>
/// <remarks>
/// The guard runs first, while the debug library is still whole: it installs the time budget's count hook and
/// the module limits, and hands the runtime its table of guards.
/// </remarks>
internal static class LuaRuntimeScript
{
    /// <summary>The part that runs before all others; it takes the host's natives and returns the guard table.</summary>
    public const string Guard = "guard.lua";

    /// <summary>The part that makes the runtime table; it takes the natives and the guards and returns the table.</summary>
    public const string First = "runtime.lua";

    /// <summary>The parts that extend the runtime table, in load order; each takes the table, the natives and the guards.</summary>
    public static readonly IReadOnlyList<string> Parts = ["classes.lua", "routines.lua", "looper.lua", "sandbox.lua"];

    /// <summary>The text of an embedded runtime file.</summary>
    public static byte[] Read(string fileName)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName(fileName))
            ?? throw new InvalidOperationException($"The binding runtime file '{fileName}' is not embedded in {Assembly.GetExecutingAssembly().GetName().Name}.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The chunk name of an embedded runtime file: its file name, so messages read "classes.lua:12: …".</summary>
    public static string ChunkName(string fileName) => "@" + fileName;

    private static string ResourceName(string fileName) => "Runtime/" + fileName;
}
