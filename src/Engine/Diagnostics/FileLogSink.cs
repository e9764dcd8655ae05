/*
 * Formats each entry to one line and appends it to a file held open from construction until
 * disposal; writing and closing share one lock.
 */
using System.Text;

namespace Morrowfenwick.Engine.Diagnostics;

/// <summary>Appends every message to a text file, flushed line by line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Lock _lock = new();

    public FileLogSink(string path)
    {
        // A bare name such as app.log has no folder part, so the path is made full first; opening
        // the file would fail if its folder were missing.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(path, append: true, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        var line = LogFormat.Line(entry);
        lock (_lock)
        {
            _writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer.Dispose();
        }
    }
}
