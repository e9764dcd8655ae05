using System.Collections;
using System.Text;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Storage;
using VarnClient.Component;
using VarnClient.Utility;
using VarnCommon.Data;

namespace VarnClient.Manager;

/// <summary>
/// Fills the data folder from the packaged content: on the first start, when the data folder is incomplete,
/// and when the package carries a newer patch version. Copies what "files.txt" lists, unpacks the packaged
/// archives into their folders and copies the packaged bundles, reporting through the loading texts.
/// </summary>
/// <remarks>
/// "files.txt" and "version.txt" reach the data folder last, once everything else of the extraction is in place
/// (after the bundle copy when there are bundles to copy): the data folder counts as complete only by them, so a
/// start that was cut short extracts again instead of running on half the files.
/// </remarks>
public sealed class ExtractManager : BaseManager
{
    public const string FileListName = "files.txt";
    public const string VersionFileName = "version.txt";
    public const string UnpackingText = "ExtractMgr 正在解压资源，请稍等...(此过程不消耗流量)";
    public const string BundleCopyText = "ExtractMgr 正在提炼资源 again，请稍等...(此过程不消耗流量)";

#pragma warning disable IDE1006, CA1051 // the documented field names
    public readonly List<string> list_res_ab_names = [];
    public string str_ver_new = string.Empty;
#pragma warning restore IDE1006, CA1051

    /// <summary>The packaged "files.txt" and "version.txt", held back until the extraction is complete.</summary>
    private (byte[] FileList, byte[] Version)? _markers;

    /// <summary>The last unpack batch started; it forgets itself once it is done.</summary>
    private CZip? _unpacking;

    /// <summary>What one unpack batch may unpack to.</summary>
    public long MaxUnpackedBytes { get; set; } = CZip.DefaultMaxUnpackedBytes;

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Stops the unpacking it started: the client is stopping and its data folder is no longer the batch's to write.</summary>
    public override void OnDispose() => _unpacking?.OnDispose();

    /// <summary>True unless the data folder holds "datas/", "scripts/" and "files.txt".</summary>
    public bool IsResNeedExtract()
    {
        var data = Util.DataPath;
        return !(Directory.Exists(data + "datas") && Directory.Exists(data + "scripts") && File.Exists(data + FileListName));
    }

    /// <summary>Calls <paramref name="cb1"/> when the package's patch version is newer than the data folder's, else <paramref name="cb2"/>.</summary>
    public IEnumerator CheckVerCompare(Action? cb1, Action? cb2)
    {
        var installed = Util.GetVersionInfo(Util.DataPath + VersionFileName);
        yield return GetSAVerionFile(Util.AppContentPath() + VersionFileName);
        Log.Info("str_ver_new:" + str_ver_new);
        var packaged = Util.InitVersionInfo(str_ver_new);
        if (installed is null)
        {
            Log.Warning("The data folder holds no readable version.txt, so its version cannot be compared: the packaged resources are extracted again.");
            Log.Info("need update from sa");
            cb1?.Invoke();
            yield break;
        }

        if (packaged is null)
        {
            Log.Warning("The packaged version.txt is missing or unreadable: the installed resources are kept.");
            cb2?.Invoke();
            yield break;
        }

        var (a, b) = (installed.Patch, packaged.Patch);
        Log.Info("exists 2 vers : " + (a < b ? "True" : "False") + " = " + a + " - " + b);
        if (a < b)
        {
            Log.Info("need update from sa");
            cb1?.Invoke();
        }
        else
        {
            cb2?.Invoke();
        }
    }

    /// <summary>Empties the data folder and extracts the packaged content into it; <paramref name="extractOK"/> when done.</summary>
    public IEnumerator OnResExtract(Action? extractOK) => OnResExtract(extractOK, null);

    /// <summary>As <see cref="OnResExtract(Action?)"/>; <paramref name="extractFailed"/> hears why, when the extraction cannot finish.</summary>
    public IEnumerator OnResExtract(Action? extractOK, Action<string>? extractFailed)
    {
        var data = Util.DataPath;
        ClearFolder(data);

        // An interrupted update must never roll forward over freshly extracted resources.
        UpdateManager.DiscardUpdateFolder();
        list_res_ab_names.Clear();
        _markers = null;

        var fileList = ReadPackaged(FileListName);
        var version = ReadPackaged(VersionFileName);
        if (fileList is null || version is null)
        {
            Fail(extractFailed, $"The packaged content folder '{Util.AppContentPath()}' holds no {(fileList is null ? FileListName : VersionFileName)}: the content builder lays it out.");
            yield break;
        }

        var list = FileList.Read(Encoding.UTF8.GetString(fileList));
        foreach (var error in list.Errors)
        {
            Log.Warning($"{FileListName}: {error}; the line is skipped.");
        }

        var archives = new List<string>();
        foreach (var entry in list.Entries)
        {
            if (entry.PlaceType == ResPlaceType.DataDisk)
            {
                foreach (var prefix in AppConst.DataPrefixs)
                {
                    if (entry.Path.StartsWith(prefix, StringComparison.Ordinal))
                    {
                        archives.Add(entry.Path);
                    }
                }

                var failure = ExtractFile(entry.Path);
                if (failure is not null)
                {
                    Fail(extractFailed, failure);
                    yield break;
                }
            }
            else if (FileList.IsBundlePath(entry.Path))
            {
                list_res_ab_names.Add(entry.Path);
            }
        }

        _markers = (fileList, version);
        if (archives.Count == 0)
        {
            FinishExtraction(extractOK);
            yield break;
        }

        Log.Info("开始解压提炼包");
        ProcZipFiles(archives, () => FinishExtraction(extractOK), extractFailed);
    }

    /// <summary>Copies the packaged bundles the extraction listed into the data folder, then calls <paramref name="call_back"/>.</summary>
    public IEnumerator OnStreamAssetsResMove(Action? call_back) => OnStreamAssetsResMove(call_back, null);

    public IEnumerator OnStreamAssetsResMove(Action? call_back, Action<string>? moveFailed)
    {
        Util.UpdateLoadingProgressTxt(BundleCopyText);
        var data = Util.DataPath;
        Directory.CreateDirectory(data + FileList.BundlePrefix);
        var count = list_res_ab_names.Count;
        for (var i = 0; i < count; i++)
        {
            var path = list_res_ab_names[i];
            var folder = path[..path.LastIndexOf('/')];
            if (folder.Length > 3)
            {
                Directory.CreateDirectory(data + folder);
            }

            var bytes = ReadPackaged(path);
            if (bytes is null)
            {
                Fail(moveFailed, $"The packaged bundle '{Util.AppContentPath() + path}' is missing.");
                yield break;
            }

            File.WriteAllBytes(data + path, bytes);
            Util.UpdateLoadingProgress(i + 1, count);
            yield return null;
        }

        list_res_ab_names.Clear();
        CommitMarkers();
        call_back?.Invoke();
    }

    /// <summary>Copies one packaged file into the data folder; the reason when it cannot, else null.</summary>
    public string? ExtractFile(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var source = Util.AppContentPath() + fileName;
        var target = Util.DataPath + fileName;
        Log.Info("正在提炼文件:>" + source);
        if (File.Exists(target))
        {
            File.Delete(target);
        }

        if (!File.Exists(source))
        {
            return $"The packaged file '{source}' that {FileListName} lists is missing.";
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, overwrite: true);
        return null;
    }

    /// <summary>Unpacks the listed packaged archives into their folders, then deletes them and calls <paramref name="extractOK"/>.</summary>
    public void ProcZipFiles(IReadOnlyList<string> zipFiles, Action? extractOK) => ProcZipFiles(zipFiles, extractOK, null);

    public void ProcZipFiles(IReadOnlyList<string> zipFiles, Action? extractOK, Action<string>? extractFailed)
    {
        ArgumentNullException.ThrowIfNull(zipFiles);
        var data = Util.DataPath;
        var zip = CZip.Create();
        _unpacking = zip;
        zip.MaxUnpackedBytes = MaxUnpackedBytes;
        foreach (var name in zipFiles)
        {
            if (!File.Exists(data + name))
            {
                continue;
            }

            if (!PackagedArchiveName.TryParse(name, out var archive))
            {
                zip.OnDispose();
                Fail(extractFailed, $"The packaged archive name '{name}' is not folder_count.zip.");
                return;
            }

            var target = data + archive!.DataFolder;
            Log.Info("解压>:" + target);
            zip.AddUnzip(data + name, target, archive.FileCount);
        }

        Util.UpdateLoadingProgressTxt(UnpackingText);
        zip.DoUnzip(
            (curr, max) =>
            {
                Util.UpdateLoadingProgress(curr, max);
                if (curr >= max)
                {
                    DeleteArchives(data, zipFiles);
                    extractOK?.Invoke();
                }
            },
            reason =>
            {
                DeleteArchives(data, zipFiles);
                Fail(extractFailed, reason);
            });
    }

    /// <summary>Reads the packaged version text into <see cref="str_ver_new"/>; empty when there is none.</summary>
    public IEnumerator GetSAVerionFile(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        str_ver_new = File.Exists(url) ? Encoding.UTF8.GetString(File.ReadAllBytes(url)) : string.Empty;
        yield break;
    }

    private void FinishExtraction(Action? extractOK)
    {
        if (list_res_ab_names.Count == 0)
        {
            CommitMarkers();
        }

        extractOK?.Invoke();
    }

    /// <summary>The data folder becomes complete: the version first, the file list, which marks completeness, last.</summary>
    private void CommitMarkers()
    {
        if (_markers is not { } markers)
        {
            return;
        }

        Log.Info("正在提炼文件:>" + Util.AppContentPath() + VersionFileName);
        AtomicFile.WriteAllBytes(Util.DataPath + VersionFileName, markers.Version);
        Log.Info("正在提炼文件:>" + Util.AppContentPath() + FileListName);
        AtomicFile.WriteAllBytes(Util.DataPath + FileListName, markers.FileList);
        _markers = null;
    }

    private static byte[]? ReadPackaged(string fileName)
    {
        var path = Util.AppContentPath() + fileName;
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private static void ClearFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
    }

    private static void DeleteArchives(string data, IEnumerable<string> zipFiles)
    {
        foreach (var name in zipFiles)
        {
            if (File.Exists(data + name))
            {
                File.Delete(data + name);
            }
        }
    }

    private static void Fail(Action<string>? failed, string reason)
    {
        Log.Error("Extraction failed: " + reason);
        failed?.Invoke(reason);
    }
}
