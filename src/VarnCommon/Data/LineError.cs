namespace VarnCommon.Data;

/// <summary>A line of a list that does not fit its format, with its 1-based number and the reason.</summary>
public sealed record LineError(int LineNumber, string Line, string Reason)
{
    private const int ShownLength = 120;

    public override string ToString()
    {
        var shown = Line.Length > ShownLength ? Line[..ShownLength] + "…" : Line;
        return $"line {LineNumber} ('{shown}'): {Reason}";
    }
}
