using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Diagnostics;

/// <summary>
/// The engine's log: three levels, any number of sinks, and one switch that silences everything.
/// Safe to call from any thread; sinks are called on the caller's thread.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>When false nothing is written anywhere.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack, after a line that says where it happened.</summary>
    public static void Exception(Exception exception, string context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, $"{context}: {exception}");
    }

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled)
        {
            return;
        }

        var entry = new LogEntry(level, message, DateTime.UtcNow);
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            sink.Write(entry);
        }
    }

    /// <summary>Wraps the message in a rich-text colour tag.</summary>
    public static string Colored(string message, Color color) => $"<color={color.ToHex()}>{message}</color>";

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ImmutableSwap(sinks => [.. sinks, sink]);
    }

    public static void RemoveSink(ILogSink sink) => ImmutableSwap(sinks => [.. sinks.Where(s => s != sink)]);

    /// <summary>Replaces every sink, for example to silence the console in a test run.</summary>
    public static void SetSinks(params ILogSink[] sinks) => Volatile.Write(ref _sinks, [.. sinks]);

    public static IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref _sinks);

    private static void ImmutableSwap(Func<ILogSink[], ILogSink[]> change)
    {
        ILogSink[] before;
        ILogSink[] after;
        do
        {
            before = Volatile.Read(ref _sinks);
            after = change(before);
        }
        while (Interlocked.CompareExchange(ref _sinks, after, before) != before);
    }
}
