using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Tests.Logic;

/// <summary>
/// Takes the console out of the log's sinks while it lives: a battle logs a line for every step it takes. Errors
/// still reach the log check, which reports them with the test.
/// </summary>
internal sealed class QuietConsole : IDisposable
{
    private readonly ILogSink[] _consoles;

    public QuietConsole()
    {
        _consoles = [.. Log.Sinks.OfType<ConsoleLogSink>()];
        foreach (var console in _consoles)
        {
            Log.RemoveSink(console);
        }
    }

    public void Dispose()
    {
        foreach (var console in _consoles)
        {
            Log.AddSink(console);
        }
    }
}
