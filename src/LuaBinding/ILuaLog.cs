namespace Morrowfenwick.LuaBinding;

/// <summary>Where the binding writes what scripts print and what it notices (missing functions, routine errors).</summary>
public interface ILuaLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
