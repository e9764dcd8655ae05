using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Morrowfenwick.Engine.Storage;
using VarnCommon.Data;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// Builds a patch set for the hot-update server into a folder laid out as it is served: "version/version.txt",
/// "patchs/patchs_MAIN_PRIMARY.txt" and the patch archives under "patchs/", each text with its detached
/// signature when a signing key is given. Every build records what the data folder holds at its version under
/// "releases/", so that a later build can pack what changed since then.
/// </summary>
/// <remarks>
/// One archive per patch version, "patch_P_N.zip", holds every data-folder file that differs from the version
/// given with --since; its patch-list line carries the archive's SHA-256 and size. Lines of earlier patches of
/// the same main and primary version stay in the list, so a client on any of them catches up.
/// </remarks>
public sealed class PatchSetBuild
{
    public const string ReleasesFolder = "releases";
    public const string VersionFolder = "version";
    public const string PatchFolder = "patchs";
    public const string ArchiveName = "patch";

    private readonly string _contentFolder;
    private readonly string _patchSet;
    private readonly string _patchUrl;
    private readonly string? _since;
    private readonly string? _signingKey;

    public PatchSetBuild(string contentFolder, string patchSet, string patchUrl, string? since, string? signingKeyFile)
    {
        _contentFolder = Path.GetFullPath(contentFolder);
        _patchSet = Path.GetFullPath(patchSet);
        _patchUrl = patchUrl.EndsWith('/') ? patchUrl : patchUrl + "/";
        _since = since;
        _signingKey = signingKeyFile;
    }

    public IReadOnlyList<string> Run()
    {
        using var key = LoadKey();
        var work = Path.Combine(_patchSet, ".work");
        var lines = new List<string>(new ContentBuild(_contentFolder, work).Run().Lines);
        var versionBytes = File.ReadAllBytes(Path.Combine(work, ContentBuild.VersionFile));
        var version = VersionInfo.Parse(Encoding.UTF8.GetString(versionBytes));
        var current = CurrentFiles(work);
        WriteText(Path.Combine(ReleasesFolder, Name(version) + ".txt"), string.Concat(current.Select(f => f.Key + "|" + f.Value.Sha256 + "\n")), null);

        var listName = Path.Combine(PatchFolder, PatchList.FileNameFor(version));
        var kept = ExistingLines(listName, version.Patch);
        if (_since is not null)
        {
            kept.Add(BuildArchive(version, current, lines));
        }

        WriteText(listName, PatchList.Write(kept), key);
        WriteText(Path.Combine(VersionFolder, ContentBuild.VersionFile), Encoding.UTF8.GetString(versionBytes), key);
        lines.Add($"patch set of {Name(version)}: {kept.Count} patch(es) listed{(key is null ? ", unsigned" : ", signed")}");
        if (key is not null)
        {
            lines.Add("PatchListPublicKey: " + PatchSignature.PublicKeyText(key));
        }

        return lines;
    }

    private PatchListEntry BuildArchive(VersionInfo version, SortedDictionary<string, (string Source, string Sha256)> current, List<string> lines)
    {
        var since = VersionInfo.TryParse(_since, out var parsed, out var problem)
            ? parsed!
            : throw new RecipeException($"--since: {problem}");
        if (since.Main != version.Main || since.Primary != version.Primary || since.Patch >= version.Patch)
        {
            throw new RecipeException(
                $"A patch set brings {Name(since)} to {Name(version)}: main and primary must be equal and the patch version must grow.");
        }

        var record = Path.Combine(_patchSet, ReleasesFolder, Name(since) + ".txt");
        if (!File.Exists(record))
        {
            throw new RecipeException($"{record}: there is no record of {Name(since)}; a patch set built at that version makes it.");
        }

        var before = File.ReadAllLines(record).Select(l => l.Split('|')).Where(f => f.Length == 2).ToDictionary(f => f[0], f => f[1], StringComparer.Ordinal);
        var changed = current.Where(f => !before.TryGetValue(f.Key, out var sha) || sha != f.Value.Sha256).ToList();
        var name = string.Create(CultureInfo.InvariantCulture, $"{ArchiveName}_{version.Patch}_{changed.Count}.zip");
        var bytes = DeterministicZip.Write(changed.Select(f => KeyValuePair.Create(f.Key, File.ReadAllBytes(f.Value.Source))));
        WriteBytes(Path.Combine(PatchFolder, name), bytes);
        var check = new PatchArchiveCheck(Convert.ToHexStringLower(SHA256.HashData(bytes)), bytes.Length);
        lines.Add($"{PatchFolder}/{name}: {changed.Count} file(s) changed since {Name(since)}, {bytes.Length:N0} bytes");
        return new PatchListEntry(_patchUrl + name, check.ToFields());
    }

    /// <summary>The lines of the list already served for this main and primary version, less those of this patch or later.</summary>
    private List<PatchListEntry> ExistingLines(string listName, long patch)
    {
        var path = Path.Combine(_patchSet, listName);
        return File.Exists(path)
            ? [.. PatchList.Read(File.ReadAllText(path)).Entries.Where(e => e.Archive.Patch < patch)]
            : [];
    }

    /// <summary>Every file the data folder holds at this version, by its path there, with its built file and SHA-256.</summary>
    private SortedDictionary<string, (string Source, string Sha256)> CurrentFiles(string work)
    {
        var files = new SortedDictionary<string, (string, string)>(StringComparer.Ordinal);
        var outputs = Directory.EnumerateFiles(Path.Combine(work, ContentBuild.DataFolder), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(work, f).Replace(Path.DirectorySeparatorChar, '/'))
            .ToList();
        foreach (var (_, dataFolder) in DataFolderFiles.Folders)
        {
            foreach (var (path, output) in DataFolderFiles.Of(outputs, dataFolder))
            {
                var source = Path.Combine(work, output);
                files[dataFolder + "/" + path] = (source, Sha256Of(source));
            }
        }

        var bundles = Path.Combine(work, ContentBuild.BundleFolder);
        foreach (var file in Directory.EnumerateFiles(bundles, "*", SearchOption.AllDirectories))
        {
            files[Path.GetRelativePath(work, file).Replace(Path.DirectorySeparatorChar, '/')] = (file, Sha256Of(file));
        }

        return files;
    }

    private void WriteText(string relative, string text, ECDsa? key)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteBytes(relative, bytes);
        if (key is not null)
        {
            WriteBytes(relative + PatchSignature.Extension, Encoding.ASCII.GetBytes(PatchSignature.Sign(bytes, key)));
        }
    }

    private void WriteBytes(string relative, byte[] bytes)
    {
        AtomicFile.WriteAllBytes(Path.Combine(_patchSet, relative), bytes);
    }

    private ECDsa? LoadKey()
    {
        if (_signingKey is null)
        {
            return null;
        }

        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(_signingKey));
            return key.KeySize == 256 ? key : throw new RecipeException($"{_signingKey}: the signing key must be a P-256 key.");
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException or IOException)
        {
            key.Dispose();
            throw new RecipeException($"{_signingKey}: not a readable PEM private key: {e.Message}", e);
        }
    }

    private static string Name(VersionInfo version) => version.Main + "." + version.Primary + "." + version.Patch;

    private static string Sha256Of(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
