namespace Morrowfenwick.Tools.PathFinder;

/// <summary>A map or scenario file that cannot be used, with the file and the line at fault (from 1).</summary>
public sealed class MapFileException : Exception
{
    public MapFileException(string file, int line, string reason)
        : base($"{file}, line {line}: {reason}")
    {
        File = file;
        Line = line;
    }

    public MapFileException()
        : this("(unknown)", 0, "The file cannot be read.")
    {
    }

    public MapFileException(string message)
        : this("(unknown)", 0, message)
    {
    }

    public MapFileException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "(unknown)";
    }

    public string File { get; }

    public int Line { get; }
}
