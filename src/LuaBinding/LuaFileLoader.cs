namespace Morrowfenwick.LuaBinding;

/// <summary>Reads loose script files: the first "name.lua" found along the search paths.</summary>
public class LuaFileLoader : ILuaScriptLoader
{
    public LuaChunk? Load(string fileName, IReadOnlyList<string> searchPaths)
    {
        var source = ReadFile(fileName, searchPaths);
        return source is null ? null : new LuaChunk(source, $"@{fileName}.lua");
    }

    /// <summary>The bytes of the first file named <paramref name="fileName"/> + ".lua" in the search paths, or null.</summary>
    public virtual byte[]? ReadFile(string fileName, IReadOnlyList<string> searchPaths)
    {
        foreach (var folder in searchPaths)
        {
            var path = Path.Combine(folder, fileName + ".lua");
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }

        return null;
    }
}
