using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Game;

/// <summary>Writes warnings and errors to standard error, leaving standard output to what a command prints.</summary>
public sealed class ConsoleWarningSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level != LogLevel.Info)
        {
            Console.Error.WriteLine(LogFormat.Line(entry));
        }
    }
}
