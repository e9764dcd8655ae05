using VarnClient.Utility;

namespace VarnClient.Tests;

/// <summary>Collects what the client logs while it lives, then gives the log back to its previous sink.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<ClientLogLevel, string> _previous;
    private readonly List<(ClientLogLevel Level, string Message)> _entries = [];
    private readonly Lock _gate = new();

    public LogCapture()
    {
        _previous = ClientLog.Sink;
        ClientLog.Sink = (level, message) =>
        {
            lock (_gate)
            {
                _entries.Add((level, message));
            }
        };
    }

    public IReadOnlyList<(ClientLogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public IReadOnlyList<string> Messages => [.. Entries.Select(entry => entry.Message)];

    public void Dispose() => ClientLog.Sink = _previous;
}
