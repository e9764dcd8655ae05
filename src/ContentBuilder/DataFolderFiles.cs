namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// The files of the content folder that the client's data folder holds, by their paths there: the XML data under
/// "datas/", the scripts under "scripts/" and the tables under "Tables/" (the spelling the client reads on a
/// case-sensitive file system), each from the content folder of the same name in any case.
/// </summary>
internal static class DataFolderFiles
{
    /// <summary>The archive prefix, the folder of the data folder, and the content folder, in the order the archives are listed.</summary>
    public static IReadOnlyList<(string Prefix, string DataFolder)> Folders { get; } =
    [
        ("datas", "datas"),
        ("scripts", "scripts"),
        ("tables", "Tables"),
    ];

    /// <summary>The files of one data folder, keyed by their path inside it, sorted; none when the content has no such folder.</summary>
    public static SortedDictionary<string, string> Of(string contentFolder, string dataFolder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var source = Directory.Exists(contentFolder)
            ? Directory.EnumerateDirectories(contentFolder).FirstOrDefault(d => string.Equals(Path.GetFileName(d), dataFolder, StringComparison.OrdinalIgnoreCase))
            : null;
        if (source is null)
        {
            return files;
        }

        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            files[Path.GetRelativePath(source, file).Replace(Path.DirectorySeparatorChar, '/')] = file;
        }

        return files;
    }
}
