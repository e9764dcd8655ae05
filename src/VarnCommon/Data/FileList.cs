using System.Globalization;
using System.Text;

namespace VarnCommon.Data;

/// <summary>
/// Reads and writes the packaged file list ("files.txt"): lines of at least three "|"-separated fields,
/// path, digest and place; lines that are empty or hold no "|" are skipped. Every entry the reader gives can be
/// written and reads back the same.
/// </summary>
public static class FileList
{
    /// <summary>The folder of asset bundles, as paths in the list begin.</summary>
    public const string BundlePrefix = "res/";

    public static LineReadResult<FileListEntry> Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<FileListEntry>();
        var errors = new List<LineError>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            if (line.Length == 0 || !line.Contains('|'))
            {
                continue;
            }

            var (entry, reason) = ReadLine(line);
            if (entry is not null)
            {
                entries.Add(entry);
            }
            else
            {
                errors.Add(new LineError(i + 1, line, reason!));
            }
        }

        return new LineReadResult<FileListEntry>(entries, errors);
    }

    /// <summary>The list's text, one "\n"-terminated line per entry, in the order given.</summary>
    public static string Write(IEnumerable<FileListEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var text = new StringBuilder();
        foreach (var entry in entries)
        {
            var problem = DataPaths.RelativePathProblem(entry.Path);
            if (problem is not null)
            {
                throw new ArgumentException($"The file list cannot hold '{entry.Path}': {problem}.", nameof(entries));
            }

            problem = DigestProblem(entry.Digest);
            if (problem is not null)
            {
                throw new ArgumentException($"The digest of '{entry.Path}' cannot be written: {problem}.", nameof(entries));
            }

            text.Append(entry.Path).Append('|').Append(entry.Digest).Append('|')
                .Append(((byte)entry.PlaceType).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>Whether the path names an asset bundle.</summary>
    public static bool IsBundlePath(string path) => path.StartsWith(BundlePrefix, StringComparison.Ordinal);

    /// <summary>Whether the path begins with one of the prefixes that mark a packaged archive.</summary>
    public static bool IsPackagedArchive(string path, IEnumerable<string> dataPrefixes) =>
        dataPrefixes.Any(prefix => path.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Why a digest could not stand in a line, or null when it can; the reader and the writer share it.</summary>
    private static string? DigestProblem(string digest) =>
        digest.IndexOfAny(['|', '\n', '\r']) >= 0 ? "the digest holds a '|' or a line break" : null;

    private static (FileListEntry? Entry, string? Reason) ReadLine(string line)
    {
        var fields = line.Split('|');
        if (fields.Length < 3)
        {
            return (null, $"expected path|digest|place, found {fields.Length} field(s)");
        }

        var problem = DataPaths.RelativePathProblem(fields[0]);
        if (problem is not null)
        {
            return (null, problem);
        }

        problem = DigestProblem(fields[1]);
        if (problem is not null)
        {
            return (null, problem);
        }

        if (!long.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var place))
        {
            return (null, $"the place '{fields[2]}' is not a decimal integer");
        }

        // Only the low 8 bits carry the place.
        var placeType = (place & 0xFF) == 0 ? ResPlaceType.StreamAsset : ResPlaceType.DataDisk;
        return (new FileListEntry(fields[0], fields[1], placeType), null);
    }
}
