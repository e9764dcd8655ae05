using System.Globalization;

namespace Morrowfenwick.Engine.Diagnostics;

/// <summary>The one line a text sink writes for a message.</summary>
public static class LogFormat
{
    public static string Line(in LogEntry entry) => string.Create(CultureInfo.InvariantCulture,
        $"{entry.UtcTime:HH:mm:ss.fff} {Label(entry.Level)} {entry.Message}");

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn ]",
        LogLevel.Error => "[error]",
        _ => "[info ]",
    };
}
