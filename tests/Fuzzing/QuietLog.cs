using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Tests.Fuzzing;

/// <summary>
/// While it lives, the log goes to memory only: a fuzz run makes the readers report thousands of bad inputs,
/// which are its expected outcome, not faults to show. The sinks before it come back when it goes.
/// </summary>
internal sealed class QuietLog : IDisposable
{
    private readonly IReadOnlyList<ILogSink> _before = Log.Sinks;
    private readonly bool _wasEnabled = Log.Enabled;

    public QuietLog()
    {
        Log.Enabled = true;
        Log.SetSinks(Memory);
    }

    public MemoryLogSink Memory { get; } = new();

    public void Dispose()
    {
        Log.SetSinks([.. _before]);
        Log.Enabled = _wasEnabled;
    }
}
