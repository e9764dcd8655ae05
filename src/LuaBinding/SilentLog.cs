namespace Morrowfenwick.LuaBinding;

/// <summary>The log of a state whose host gave none.</summary>
internal sealed class SilentLog : ILuaLog
{
    public static SilentLog Instance { get; } = new();

    public void Info(string message)
    {
    }

    public void Warning(string message)
    {
    }

    public void Error(string message)
    {
    }
}
