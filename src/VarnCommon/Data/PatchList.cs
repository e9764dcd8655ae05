using System.Text;

namespace VarnCommon.Data;

/// <summary>
/// Reads and writes a patch list: "\n"-separated lines, each trimmed, empty ones skipped, every other one
/// at least two "|"-separated fields of which the first is the absolute URL of a patch archive.
/// </summary>
public static class PatchList
{
    /// <summary>The name the list is served under for a remote version: "patchs_" + main + "_" + primary + ".txt".</summary>
    public static string FileNameFor(VersionInfo remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        return "patchs_" + remote.mainVersion + "_" + remote.primaryVersion + ".txt";
    }

    public static LineReadResult<PatchListEntry> Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<PatchListEntry>();
        var errors = new List<LineError>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var fields = line.Split('|');
            if (fields.Length < 2)
            {
                errors.Add(new LineError(i + 1, line, "expected url|..., found no '|'"));
                continue;
            }

            try
            {
                entries.Add(new PatchListEntry(fields[0], fields[1..]));
            }
            catch (FormatException e)
            {
                errors.Add(new LineError(i + 1, line, e.Message));
            }
        }

        return new LineReadResult<PatchListEntry>(entries, errors);
    }

    /// <summary>The list's text, one "\n"-terminated line per entry, in the order given.</summary>
    public static string Write(IEnumerable<PatchListEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var text = new StringBuilder();
        foreach (var entry in entries)
        {
            if (entry.ExtraFields.Count == 0)
            {
                throw new ArgumentException($"The line for '{entry.Url}' needs at least one field after the URL.", nameof(entries));
            }

            var fields = entry.ExtraFields.Prepend(entry.Url).ToList();
            if (fields.Any(f => f.IndexOfAny(['|', '\n', '\r']) >= 0 || f != f.Trim()))
            {
                throw new ArgumentException(
                    $"A field of the line for '{entry.Url}' holds a '|', a line break or surrounding white space.", nameof(entries));
            }

            text.AppendJoin('|', fields).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The archives newer than the installed patch version, in list order.</summary>
    public static IReadOnlyList<PatchListEntry> SelectNewer(IEnumerable<PatchListEntry> entries, long installedPatch) =>
        [.. entries.Where(e => e.Archive.Patch > installedPatch)];
}
