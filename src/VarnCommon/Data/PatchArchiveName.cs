using System.Globalization;

namespace VarnCommon.Data;

/// <summary>
/// The name of a patch archive, name_patch_count: free text without "_", the patch version the archive
/// brings the data folder to, and the number of files it holds.
/// </summary>
public sealed record PatchArchiveName
{
    private PatchArchiveName(string stem, string name, long patch, uint fileCount)
    {
        Stem = stem;
        Name = name;
        Patch = patch;
        FileCount = fileCount;
    }

    /// <summary>The file name without extension exactly as given, such as "res_12_40".</summary>
    public string Stem { get; }

    public string Name { get; }

    public long Patch { get; }

    public uint FileCount { get; }

    /// <summary>The file the archive is saved as in the data folder.</summary>
    public string ArchiveFileName => Stem + PackagedArchiveName.Extension;

    /// <summary>Reads a stem such as "res_12_40"; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static PatchArchiveName Parse(string stem)
    {
        ArgumentNullException.ThrowIfNull(stem);
        var parts = stem.Split('_');
        if (parts.Length != 3)
        {
            throw new FormatException($"The patch archive name '{stem}' is not name_patch_count.");
        }

        var problem = DataPaths.SegmentProblem(stem) ?? (parts[0].Length == 0 ? "the name part is empty" : null);
        if (problem is not null)
        {
            throw new FormatException($"The patch archive name '{stem}' is not valid: {problem}.");
        }

        if (!long.TryParse(parts[1], DataNumbers.Unsigned, CultureInfo.InvariantCulture, out var patch))
        {
            throw new FormatException($"The patch version '{parts[1]}' of '{stem}' is not a 64-bit decimal integer of 0 or more.");
        }

        if (!uint.TryParse(parts[2], DataNumbers.Unsigned,
                CultureInfo.InvariantCulture, out var count))
        {
            throw new FormatException($"The file count '{parts[2]}' of '{stem}' is not an unsigned 32-bit decimal.");
        }

        return new PatchArchiveName(stem, parts[0], patch, count);
    }

    /// <summary>Reads the name from the last path segment of an archive's URL, without its extension.</summary>
    public static PatchArchiveName FromUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var path = url.AbsolutePath;
        var segment = Uri.UnescapeDataString(path[(path.LastIndexOf('/') + 1)..]);
        var dot = segment.LastIndexOf('.');
        return Parse(dot >= 0 ? segment[..dot] : segment);
    }

    public override string ToString() => Stem;
}
