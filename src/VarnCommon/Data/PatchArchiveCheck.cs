using System.Globalization;

namespace VarnCommon.Data;

/// <summary>
/// What a patch-list line says of its archive beyond the URL: field 2 the SHA-256 of the archive in lower-case
/// hexadecimal, field 3 its size in bytes. Downloads that differ from either are refused.
/// </summary>
public sealed record PatchArchiveCheck(string Sha256, long Size)
{
    /// <summary>The digest and size of a line; none when it does not carry both in that form.</summary>
    public static PatchArchiveCheck? Of(PatchListEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.ExtraFields.Count < 2)
        {
            return null;
        }

        var digest = entry.ExtraFields[0];
        var isDigest = digest.Length == 64 && digest.All(static c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
        return isDigest && long.TryParse(entry.ExtraFields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size)
            ? new PatchArchiveCheck(digest, size)
            : null;
    }

    /// <summary>The fields after the URL that a patch list line carries for this archive.</summary>
    public IReadOnlyList<string> ToFields() => [Sha256, Size.ToString(CultureInfo.InvariantCulture)];
}
