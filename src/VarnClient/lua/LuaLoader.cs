using Morrowfenwick.LuaBinding;

namespace VarnClient.Behaviour;

/// <summary>
/// Reads the game's scripts as loose files from the VM's search paths; <see cref="luaSrcPath"/> is the
/// script folder of the data folder, the first of those paths.
/// </summary>
public sealed class LuaLoader : LuaFileLoader
{
    public readonly string luaSrcPath;

    public LuaLoader(string luaSrcPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(luaSrcPath);
        this.luaSrcPath = luaSrcPath;
    }
}
