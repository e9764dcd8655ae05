using System.Collections;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Storage;
using Morrowfenwick.Engine.Web;
using VarnClient.Component;
using VarnClient.Utility;
using VarnCommon.Data;

namespace VarnClient.Manager;

/// <summary>
/// The hot update: asks the version server for the current resource version, fetches the patch list for it,
/// downloads the archives newer than the installed patch version, unpacks them and records the new version.
/// </summary>
/// <remarks>
/// Downloaded code is checked: with the deployment's <c>PatchListPublicKey</c> set, the version text and the
/// patch list must carry valid detached signatures, and every archive must match the SHA-256 and size its line
/// gives. Downloads resume from where an earlier one stopped, retry with back-off, and wait beside the data
/// folder, in <see cref="UpdateFolder"/>, so that a refused or interrupted update leaves the data folder as it
/// was. The unpacked files go in through <see cref="PatchTransaction"/>: old version and files, or new ones.
/// </remarks>
public sealed partial class UpdateManager : BaseManager
{
    public const string UpdatingText = "正在更新资源，请稍等...";
    public const string UnpackingText = "UpdateMgr 正在解压资源，请稍等...(此过程不消耗流量)";
    public const string FullPackageNeededText = "版本太老，需要整包资源更新，才可以继续游戏。。";
    public const int DownloadAttempts = 3;
    public const float FirstRetryDelaySeconds = 0.5f;

    /// <summary>The version text this update records once its files are in; kept in the commit journal.</summary>
    private string _pendingVersion = string.Empty;
    private string? _lastFailure;

    /// <summary>The last unpack batch started; it forgets itself once it is done.</summary>
    private CZip? _unpacking;
    private bool _warnedUnchecked;

    /// <summary>What the archives of one update may unpack to.</summary>
    public long MaxUnpackedBytes { get; set; } = CZip.DefaultMaxUnpackedBytes;

    /// <summary>The largest archive taken when its patch-list line gives no size.</summary>
    public long MaxArchiveBytes { get; set; } = 1L << 30;

    /// <summary>Where downloads and unpacked files wait until the update is put in place: beside the data folder.</summary>
    public static string UpdateFolder => Util.DataPath.TrimEnd('/') + ".update/";

    /// <summary>Why the last update failed, as shown to the player; none after a success.</summary>
    public string? LastFailure => _lastFailure;

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Stops the unpacking it started: the client is stopping and its data folder is no longer the batch's to write.</summary>
    public override void OnDispose() => _unpacking?.OnDispose();

    /// <summary>Finishes or throws away what an update cut short left behind; the start runs it before reading the data folder.</summary>
    public static void RecoverInterruptedUpdate() => PatchTransaction.Recover(Util.DataPath, UpdateFolder);

    /// <summary>Forgets every trace of an earlier update, for a data folder that is extracted anew.</summary>
    public static void DiscardUpdateFolder() => PatchTransaction.Finish(UpdateFolder);

    /// <summary>The update; <paramref name="updateOK"/> on success and when there is nothing to update, never on failure.</summary>
    public IEnumerator OnResUpdate(Action? updateOK) => OnResUpdate(updateOK, null);

    /// <summary>As <see cref="OnResUpdate(Action?)"/>; <paramref name="updateFailed"/> hears what failed, when the update ends without completion.</summary>
    public IEnumerator OnResUpdate(Action? updateOK, Action<string>? updateFailed)
    {
        _lastFailure = null;
        RecoverInterruptedUpdate();
        if (!AppConst.UpdateMode)
        {
            updateOK?.Invoke();
            yield break;
        }

        var verfile = Util.DataPath + ExtractManager.VersionFileName;
        var installed = Util.GetVersionInfo(verfile);
        if (installed is null)
        {
            Failed(updateFailed, "localVerInfo was null!!!");
            yield break;
        }

        var versionUrl = AppConst.VersionUrl + "version.txt?v=" + Util.RandomTime();
        Log.Warning("LoadVersionUrl---->>>" + versionUrl);
        var remoteText = new DownloadText();
        yield return GetDownloadText(versionUrl, remoteText);
        var cause = _lastFailure;
        var remote = Util.InitVersionInfo(remoteText.text);
        if (remote is null)
        {
            // The log keeps the usual line; the player is told why the text is missing.
            OnUpdateFailed("remoteVerInfo was null!!!");
            updateFailed?.Invoke(cause is null ? "remoteVerInfo was null!!!" : "the version text did not arrive: " + cause);
            yield break;
        }

        switch (VersionComparison.CheckAgainstRemote(installed, remote))
        {
            case RemoteVersionCheck.FullPackageNeeded:
                Log.Error(FullPackageNeededText);
                _lastFailure = FullPackageNeededText;
                updateFailed?.Invoke(FullPackageNeededText);
                yield break;
            case RemoteVersionCheck.UpToDate:
                OnUpdateOK(verfile, string.Empty, updateOK);
                yield break;
        }

        if (IsLower(remote, installed) && !AppConst.Deployment.AllowResourceRollback)
        {
            Failed(updateFailed, $"the server offers version {remote}, lower than the installed {installed}: a rollback is refused");
            yield break;
        }

        var listUrl = AppConst.PatchUrl + PatchList.FileNameFor(remote) + "?v=" + Util.RandomTime();
        Log.Warning("LoadPatchsUrl---->>>" + listUrl);
        var listText = new DownloadText();
        yield return GetDownloadText(listUrl, listText);
        if (listText.text is null)
        {
            updateFailed?.Invoke(_lastFailure ?? "the patch list did not arrive");
            yield break;
        }

        Log.Info("patch txt: " + listText.text);
        var selection = SelectArchives(listText.text, installed.Patch);
        if (selection.Failure is not null)
        {
            Failed(updateFailed, selection.Failure);
            yield break;
        }

        Util.UpdateLoadingProgress(UpdatingText, 0, selection.Count);
        Directory.CreateDirectory(UpdateFolder);
        var shortfall = DiskSpace.Shortfall(UpdateFolder, selection.Archives.Sum(static a => a.Check?.Size ?? 0));
        if (shortfall is not null)
        {
            Failed(updateFailed, shortfall);
            yield break;
        }

        var archives = new List<string>();
        foreach (var (index, entry, check) in selection.Archives)
        {
            var file = UpdateFolder + entry.Archive.ArchiveFileName;
            var outcome = new DownloadOutcome();
            var count = selection.Count;
            yield return DownloadArchive(entry.Url, file, check, outcome, share => Util.UpdateLoadingProgress(index + share, count));
            if (!outcome.Succeeded)
            {
                updateFailed?.Invoke(_lastFailure ?? "a patch archive did not arrive");
                yield break;
            }

            archives.Add(entry.Archive.ArchiveFileName);
            Util.UpdateLoadingProgress(index + 1, selection.Count);
        }

        Util.ClearLoadingDownload();
        _pendingVersion = archives.Count > 0 ? remoteText.text! : string.Empty;
        var version = _pendingVersion;
        ProcZipFiles(archives, () => OnUpdateOK(verfile, version, updateOK), updateFailed);
    }

    /// <summary>Downloads a text into <paramref name="retText"/>; a signature is checked first when the deployment has a key.</summary>
    public IEnumerator GetDownloadText(string url, DownloadText retText)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(retText);
        var request = WebRequest.Get(url).Send(EngineHost.RequireCurrent());
        yield return request;
        if (!request.Succeeded)
        {
            OnUpdateFailed(request.Error!);
            yield break;
        }

        var key = AppConst.Deployment.PatchListPublicKey;
        if (key.Length == 0)
        {
            WarnUncheckedOnce();
            retText.text = request.Text;
            yield break;
        }

        var signatureUrl = SignatureUrl(url);
        var signature = WebRequest.Get(signatureUrl).Send(EngineHost.RequireCurrent());
        yield return signature;
        if (!signature.Succeeded)
        {
            OnUpdateFailed($"the signature {signatureUrl} did not arrive: {signature.Error}");
            yield break;
        }

        if (!PatchSignature.Verify(request.Bytes, PatchSignature.SignatureText(signature.Bytes), key))
        {
            OnUpdateFailed($"the signature of {url} does not match: the text is refused");
            yield break;
        }

        retText.text = request.Text;
    }

    /// <summary>Downloads a file to <paramref name="file"/>, unchecked; the update itself checks its archives.</summary>
    public IEnumerator DownloadFile(string url, string file) => DownloadArchive(url, file, null, new DownloadOutcome());

    /// <summary>Unpacks the archives of <see cref="UpdateFolder"/> and puts their files into the data folder, then calls <paramref name="updateOK"/>.</summary>
    public void ProcZipFiles(IReadOnlyList<string> zipFiles, Action? updateOK) => ProcZipFiles(zipFiles, updateOK, null);

    public void ProcZipFiles(IReadOnlyList<string> zipFiles, Action? updateOK, Action<string>? updateFailed)
    {
        ArgumentNullException.ThrowIfNull(zipFiles);
        if (zipFiles.Count == 0)
        {
            updateOK?.Invoke();
            return;
        }

        var folder = UpdateFolder;
        var staging = PatchTransaction.NewStaging(folder);
        var zip = CZip.Create();
        _unpacking = zip;
        zip.MaxUnpackedBytes = MaxUnpackedBytes;
        foreach (var name in zipFiles)
        {
            if (!File.Exists(folder + name))
            {
                continue;
            }

            var archive = PatchArchiveName.Parse(Path.GetFileNameWithoutExtension(name));
            Log.Info("解压更新包>:" + folder + name + " - " + archive.FileCount);
            zip.AddUnzip(folder + name, staging, archive.FileCount);
        }

        var version = _pendingVersion;
        Util.UpdateLoadingProgressTxt(UnpackingText);
        zip.DoUnzip(
            (curr, max) =>
            {
                Util.UpdateLoadingProgress(curr, max);
                if (curr >= max)
                {
                    PatchTransaction.Commit(Util.DataPath, folder, version);
                    updateOK?.Invoke();
                }
            },
            reason =>
            {
                Directory.Delete(staging, recursive: true);
                Failed(updateFailed, reason);
            });
    }

    /// <summary>Records the new version (written in one step) and completes; an empty text means there was nothing to update.</summary>
    public void OnUpdateOK(string verfile, string remoteVerStr, Action? updateOK)
    {
        ArgumentNullException.ThrowIfNull(verfile);
        if (string.IsNullOrEmpty(remoteVerStr))
        {
            Log.Warning("没有发现可更新资源，更新完成！");
        }
        else
        {
            AtomicFile.WriteAllBytes(verfile, System.Text.Encoding.UTF8.GetBytes(remoteVerStr));
            Log.Warning("更新完成！更新版本号：" + remoteVerStr);
        }

        PatchTransaction.Finish(UpdateFolder);
        _pendingVersion = string.Empty;
        updateOK?.Invoke();
    }

    public void OnUpdateFailed(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Log.Error("更新失败!>" + file);
        _lastFailure = file.Length > 0 ? file : _lastFailure;
    }

    private void Failed(Action<string>? updateFailed, string reason)
    {
        OnUpdateFailed(reason);
        updateFailed?.Invoke(reason);
    }

    private void WarnUncheckedOnce()
    {
        if (!_warnedUnchecked)
        {
            _warnedUnchecked = true;
            Log.Warning("PatchListPublicKey is not set: the version text and the patch list are taken without a signature check.");
        }
    }

    /// <summary>"…/patchs_1_0.txt?v=2501011200" gives "…/patchs_1_0.txt.sig?v=2501011200".</summary>
    private static string SignatureUrl(string url)
    {
        var query = url.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? url + PatchSignature.Extension : url[..query] + PatchSignature.Extension + url[query..];
    }

    private static bool IsLower(VersionInfo remote, VersionInfo installed) =>
        (remote.Main, remote.Primary, remote.Patch).CompareTo((installed.Main, installed.Primary, installed.Patch)) < 0;
}
