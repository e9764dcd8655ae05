using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Tests;

/// <summary>Collects what is logged while it lives, with the log switched on; then puts the log back as it was.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = new();
    private readonly bool _wasEnabled;

    public LogCapture()
    {
        _wasEnabled = Log.Enabled;
        Log.Enabled = true;
        Log.AddSink(_sink);
    }

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;

    public IReadOnlyList<string> Messages => [.. Entries.Select(entry => entry.Message)];

    public bool Contains(LogLevel level, string fragment) => _sink.Contains(level, fragment);

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.Enabled = _wasEnabled;
    }
}
