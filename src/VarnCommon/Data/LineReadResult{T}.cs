namespace VarnCommon.Data;

/// <summary>
/// What a line-based reader made of a text: every good line, and every bad one with its reason. A bad
/// line never costs the good lines around it.
/// </summary>
public sealed class LineReadResult<T>
{
    public LineReadResult(IReadOnlyList<T> entries, IReadOnlyList<LineError> errors)
    {
        Entries = entries;
        Errors = errors;
    }

    public IReadOnlyList<T> Entries { get; }

    public IReadOnlyList<LineError> Errors { get; }

    public bool IsValid => Errors.Count == 0;

    /// <summary>The entries, or a <see cref="FormatException"/> naming the source and each bad line.</summary>
    public IReadOnlyList<T> EntriesOrThrow(string source)
    {
        if (Errors.Count > 0)
        {
            throw new FormatException($"{source}: {string.Join("; ", Errors)}");
        }

        return Entries;
    }
}
