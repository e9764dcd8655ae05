using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.LuaBinding.Tests;

/// <summary>Keeps what the binding logs; its errors also go to the engine's log, where the test's log check sees them.</summary>
internal sealed class RecordingLog : ILuaLog
{
    public List<string> Infos { get; } = [];

    public List<string> Warnings { get; } = [];

    public List<string> Errors { get; } = [];

    public void Info(string message) => Infos.Add(message);

    public void Warning(string message) => Warnings.Add(message);

    public void Error(string message)
    {
        Errors.Add(message);
        Log.Error(message);
    }
}
