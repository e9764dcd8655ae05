namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// The folders of the client's data folder that ship packed, each as one archive: the design data under "datas/",
/// the scripts under "scripts/" and the tables under "Tables/" (the spelling the client reads on a case-sensitive
/// file system). Their files are what the build laid out under <see cref="ContentBuild.DataFolder"/>.
/// </summary>
internal static class DataFolderFiles
{
    /// <summary>The archive prefix and the folder of the data folder, in the order the archives are listed.</summary>
    public static IReadOnlyList<(string Prefix, string DataFolder)> Folders { get; } =
    [
        ("datas", "datas"),
        ("scripts", "scripts"),
        ("tables", TableBuild.OutputFolder),
    ];

    /// <summary>
    /// The files of one folder of the data folder among a build's outputs (paths relative to the output folder),
    /// keyed by their path inside that folder, sorted.
    /// </summary>
    public static SortedDictionary<string, string> Of(IEnumerable<string> outputs, string dataFolder)
    {
        var prefix = ContentBuild.DataFolder + "/" + dataFolder + "/";
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var output in outputs.Where(o => o.StartsWith(prefix, StringComparison.Ordinal)))
        {
            files[output[prefix.Length..]] = output;
        }

        return files;
    }
}
