using System.Text;

namespace VarnCommon.Data;

/// <summary>
/// Reads and writes a patch list: "\n"-separated lines, each trimmed, empty ones skipped, every other one
/// at least two "|"-separated fields, each trimmed, of which the first is the absolute URL of a patch archive.
/// Every entry the reader gives can be written and reads back the same.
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

            var fields = line.Split('|').Select(f => f.Trim()).ToArray();
            if (fields.Length < 2)
            {
                errors.Add(new LineError(i + 1, line, "expected url|..., found no '|'"));
                continue;
            }

            var problem = fields.Select(FieldProblem).FirstOrDefault(p => p is not null);
            if (problem is not null)
            {
                errors.Add(new LineError(i + 1, line, problem));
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
            var problem = fields.Select(FieldProblem).FirstOrDefault(p => p is not null);
            if (problem is not null)
            {
                throw new ArgumentException($"A field of the line for '{entry.Url}' cannot be written: {problem}.", nameof(entries));
            }

            text.AppendJoin('|', fields).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Why a field could not stand in a line as it is, or null when it can: the reader trims fields and the
    /// writer refuses what would not read back, so both hold to this one rule.
    /// </summary>
    private static string? FieldProblem(string field) =>
        field.IndexOfAny(['|', '\n', '\r']) >= 0 ? "a field holds a '|' or a line break"
        : field != field.Trim() ? "a field has white space around it"
        : null;

    /// <summary>The archives newer than the installed patch version, in list order.</summary>
    public static IReadOnlyList<PatchListEntry> SelectNewer(IEnumerable<PatchListEntry> entries, long installedPatch) =>
        [.. entries.Where(e => e.Archive.Patch > installedPatch)];
}
