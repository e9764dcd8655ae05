using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.LuaBinding;

namespace VarnClient.Manager;

/// <summary>Sends what scripts print and what the binding notices to the engine's log.</summary>
internal sealed class EngineLuaLog : ILuaLog
{
    public static EngineLuaLog Instance { get; } = new();

    public void Info(string message) => Log.Info(message);

    public void Warning(string message) => Log.Warning(message);

    public void Error(string message) => Log.Error(message);
}
