namespace Morrowfenwick.LuaBinding;

/// <summary>Finds script files for <c>require</c>, <c>dofile</c>, <c>loadfile</c> and the host's own runs.</summary>
public interface ILuaScriptLoader
{
    /// <summary>
    /// The script called <paramref name="fileName"/> (a relative name with "/" separators and without
    /// the ".lua" extension), or null when none of <paramref name="searchPaths"/> holds it.
    /// </summary>
    LuaChunk? Load(string fileName, IReadOnlyList<string> searchPaths);
}
