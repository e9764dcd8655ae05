using System.Globalization;

namespace VarnCommon.Data;

/// <summary>
/// A resource version as written in a version text: three parts kept exactly as they stand, so that
/// text written back out is the text that came in.
/// </summary>
/// <remarks>
/// The text is split at every "."; the first three parts are the main, primary and patch versions,
/// further parts are ignored. Each part must be a decimal integer without a sign (main and primary
/// 32-bit, patch 64-bit); white space around a number, such as the file's closing line break, is allowed.
/// </remarks>
public sealed class VersionInfo
{
    public readonly string mainVersion;
    public readonly string primaryVersion;
    public readonly string patchVersion;

    public VersionInfo(string mainVersion, string primaryVersion, string patchVersion)
    {
        this.mainVersion = mainVersion;
        this.primaryVersion = primaryVersion;
        this.patchVersion = patchVersion;
        Main = ParseInt32(mainVersion, "main");
        Primary = ParseInt32(primaryVersion, "primary");
        Patch = ParseInt64(patchVersion);
    }

    /// <summary>The main version as a number.</summary>
    public int Main { get; }

    /// <summary>The primary version as a number.</summary>
    public int Primary { get; }

    /// <summary>The patch version as a number.</summary>
    public long Patch { get; }

    /// <summary>Reads a version text; throws <see cref="FormatException"/> naming the part that is wrong.</summary>
    public static VersionInfo Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split('.');
        if (parts.Length < 3)
        {
            throw new FormatException(
                $"The version text '{Shown(text)}' has {parts.Length} part(s); expected main.primary.patch, such as 1.0.12.");
        }

        return new VersionInfo(parts[0], parts[1], parts[2]);
    }

    /// <summary>Reads a version text; false with the reason when it is empty or not valid.</summary>
    public static bool TryParse(string? text, out VersionInfo? version, out string? error)
    {
        version = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "The version text is empty.";
            return false;
        }

        try
        {
            version = Parse(text);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", mainVersion, primaryVersion, patchVersion);

    private static int ParseInt32(string part, string which) =>
        int.TryParse(part, DataNumbers.Unsigned, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"The {which} version '{Shown(part)}' is not a 32-bit decimal integer of 0 or more.");

    private static long ParseInt64(string part) =>
        long.TryParse(part, DataNumbers.Unsigned, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"The patch version '{Shown(part)}' is not a 64-bit decimal integer of 0 or more.");

    private static string Shown(string text) => text.Length > 64 ? text[..64] + "…" : text;
}
