namespace Morrowfenwick.ContentBuilder;

/// <summary>What a build did: one line per bundle and for the built-in resources, and which files it wrote.</summary>
public sealed record BuildOutcome(IReadOnlyList<string> Lines, IReadOnlyList<string> Written, IReadOnlyList<string> Removed)
{
    public bool UpToDate => Written.Count == 0 && Removed.Count == 0;
}
