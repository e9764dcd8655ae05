namespace Morrowfenwick.Engine.Diagnostics;

/// <summary>One message of the log, as every sink receives it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime UtcTime);
