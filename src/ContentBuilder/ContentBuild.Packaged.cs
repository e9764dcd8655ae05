using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using VarnCommon.Data;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// The rest of the packaged content folder beside the bundles: the version text, the archives of the design data,
/// the scripts and the tables that this build laid out under "Data/" ("datas_N.zip" and so on, N their file count),
/// and "files.txt", which lists the archives (unpacked at extraction) and the bundles (copied after it).
/// </summary>
public sealed partial class ContentBuild
{
    public const string VersionFile = "version.txt";
    public const string FileListFile = "files.txt";

    private void BuildPackagedContent()
    {
        var versionSource = Path.Combine(_contentFolder, VersionFile);
        if (!File.Exists(versionSource))
        {
            throw new RecipeException($"{versionSource}: the resource version (main.primary.patch) is missing.");
        }

        var versionBytes = File.ReadAllBytes(versionSource);
        if (!VersionInfo.TryParse(Encoding.UTF8.GetString(versionBytes), out _, out var problem))
        {
            throw new RecipeException($"{versionSource}: {problem}");
        }

        Produce(VersionFile, HashOf(versionBytes), () => versionBytes);
        var listed = new List<FileListEntry>();
        foreach (var (prefix, dataFolder) in DataFolderFiles.Folders)
        {
            var files = DataFolderFiles.Of(_produced, dataFolder);
            var name = string.Create(CultureInfo.InvariantCulture, $"{prefix}_{files.Count}.zip");
            var inputs = string.Join('\n', files.Select(f => f.Key + ":" + HashOf(File.ReadAllBytes(FullPath(f.Value)))));
            var status = Produce(name, inputs, () => DeterministicZip.Write(files.Select(f => KeyValuePair.Create(f.Key, File.ReadAllBytes(FullPath(f.Value))))));
            listed.Add(new FileListEntry(name, Md5Of(name), ResPlaceType.DataDisk));
            _lines.Add($"{name}: {files.Count} file(s) for {dataFolder}/, {SizeOf(name)}, {status}");
        }

        foreach (var bundle in Directory.EnumerateFiles(Path.Combine(_outputFolder, BundleFolder), "*", SearchOption.AllDirectories)
                     .Select(f => Path.GetRelativePath(_outputFolder, f).Replace(Path.DirectorySeparatorChar, '/'))
                     .Where(f => _produced.Contains(f))
                     .Order(StringComparer.Ordinal))
        {
            listed.Add(new FileListEntry(bundle, Md5Of(bundle), ResPlaceType.StreamAsset));
        }

        var list = Encoding.UTF8.GetBytes(FileList.Write(listed));
        var listStatus = Produce(FileListFile, HashOf(list), () => list);
        _lines.Add($"{FileListFile}: {listed.Count} entries, {listStatus}");
    }

    private string Md5Of(string output) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(FullPath(output))));
}
