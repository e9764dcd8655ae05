namespace Morrowfenwick.Engine.Diagnostics;

/// <summary>Somewhere log messages go: the console, a file, a list in a test.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
