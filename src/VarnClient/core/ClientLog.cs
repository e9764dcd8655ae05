namespace VarnClient.Utility;

/// <summary>
/// The client's log door. Everything the client logs passes through <see cref="Sink"/>, which the host
/// points at the engine's log; until then messages go to standard error.
/// </summary>
public static class ClientLog
{
    private static Action<ClientLogLevel, string> _sink = WriteToStandardError;

    /// <summary>Receives every message; safe to replace from any thread.</summary>
    public static Action<ClientLogLevel, string> Sink
    {
        get => Volatile.Read(ref _sink);
        set => Volatile.Write(ref _sink, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static void Info(string message) => Sink(ClientLogLevel.Info, message);

    public static void Warning(string message) => Sink(ClientLogLevel.Warning, message);

    public static void Error(string message) => Sink(ClientLogLevel.Error, message);

    private static void WriteToStandardError(ClientLogLevel level, string message) =>
        Console.Error.WriteLine($"[{level}] {message}");
}
