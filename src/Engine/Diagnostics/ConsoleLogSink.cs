namespace Morrowfenwick.Engine.Diagnostics;

/// <summary>Writes to standard error, one line a message, with the level in front.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Error.WriteLine(LogFormat.Line(entry));
}
