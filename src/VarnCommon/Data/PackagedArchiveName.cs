using System.Globalization;

namespace VarnCommon.Data;

/// <summary>
/// The name of a packaged archive, folder_count.zip: it is unpacked into the data folder's
/// <see cref="Folder"/> and holds <see cref="FileCount"/> files.
/// </summary>
public sealed record PackagedArchiveName(string Folder, uint FileCount)
{
    public const string Extension = ".zip";

    /// <summary>
    /// The data folder's folders as the client reads them. Folder names are case-sensitive on Linux and the
    /// archive prefixes are lower case, so "tables_N.zip" must unpack into the "Tables/" the tables are read from.
    /// </summary>
    private static readonly string[] KnownFolders = ["datas", "scripts", "Tables"];

    /// <summary>The folder of the data folder the archive unpacks into: <see cref="Folder"/>, spelt as the client reads it.</summary>
    public string DataFolder => Array.Find(KnownFolders, known => string.Equals(known, Folder, StringComparison.OrdinalIgnoreCase)) ?? Folder;

    /// <summary>Reads a name such as "datas_35.zip"; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static PackagedArchiveName Parse(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (!fileName.EndsWith(Extension, StringComparison.Ordinal))
        {
            throw new FormatException($"The packaged archive name '{fileName}' does not end in '{Extension}'.");
        }

        var parts = fileName[..^Extension.Length].Split('_');
        if (parts.Length != 2)
        {
            throw new FormatException($"The packaged archive name '{fileName}' is not folder_count.zip.");
        }

        var problem = DataPaths.SegmentProblem(parts[0]);
        if (problem is not null)
        {
            throw new FormatException($"The packaged archive name '{fileName}' is not valid: {problem}.");
        }

        if (!uint.TryParse(parts[1], DataNumbers.Unsigned,
                CultureInfo.InvariantCulture, out var count))
        {
            throw new FormatException($"The file count '{parts[1]}' of '{fileName}' is not an unsigned 32-bit decimal.");
        }

        return new PackagedArchiveName(parts[0], count);
    }

    public static bool TryParse(string fileName, out PackagedArchiveName? name)
    {
        try
        {
            name = Parse(fileName);
            return true;
        }
        catch (FormatException)
        {
            name = null;
            return false;
        }
    }

    /// <summary>The file name, such as "datas_35.zip".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Folder}_{FileCount}{Extension}");
}
