using Morrowfenwick.LuaBinding;

namespace Morrowfenwick.LuaScriptRunner;

/// <summary>Writes what the state logs to standard error, where the tests read it back.</summary>
internal sealed class ConsoleLog : ILuaLog
{
    public void Info(string message) => Console.Error.WriteLine("info: " + message);

    public void Warning(string message) => Console.Error.WriteLine("warning: " + message);

    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
