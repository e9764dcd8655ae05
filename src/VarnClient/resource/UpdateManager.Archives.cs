using System.Collections;
using System.Security.Cryptography;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Routines;
using Morrowfenwick.Engine.Web;
using VarnClient.Utility;
using VarnCommon.Data;

namespace VarnClient.Manager;

public sealed partial class UpdateManager
{
    /// <summary>
    /// The archives to download, from the patch list's lines in order: those newer than the installed patch
    /// version. The running count starts at the number of lines and loses the empty ones and those skipped as old,
    /// so the bar ends full.
    /// </summary>
    private Selection SelectArchives(string text, long installedPatch)
    {
        var lines = text.Split('\n');
        var count = lines.Length;
        var chosen = new List<(int, PatchListEntry, PatchArchiveCheck?)>();
        var signed = AppConst.Deployment.PatchListPublicKey.Length > 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0)
            {
                count--;
                continue;
            }

            var fields = line.Split('|');
            PatchListEntry entry;
            try
            {
                entry = fields.Length < 2 ? throw new FormatException("no '|'") : new PatchListEntry(fields[0], fields[1..]);
            }
            catch (FormatException e)
            {
                Log.Warning("更新资源格式错误:" + line + " (" + e.Message + ")");
                continue;
            }

            if (entry.Archive.Patch <= installedPatch)
            {
                count--;
                continue;
            }

            var check = PatchArchiveCheck.Of(entry);
            if (check is null && signed)
            {
                return new Selection([], count, $"the patch list line '{line}' gives no SHA-256 and size for its archive");
            }

            chosen.Add((i, entry, check));
        }

        return new Selection(chosen, count, null);
    }

    /// <summary>
    /// Downloads one archive into a ".part" file keyed by its digest, resuming what an earlier attempt left, and
    /// moves it to <paramref name="file"/> once its size and SHA-256 match. Retries a bounded number of times.
    /// </summary>
    private IEnumerator DownloadArchive(string url, string file, PatchArchiveCheck? check, DownloadOutcome outcome, Action<float>? share = null)
    {
        var host = EngineHost.RequireCurrent();
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var part = Path.Combine(Path.GetDirectoryName(file)!, (check?.Sha256 ?? Path.GetFileNameWithoutExtension(file)) + ".part");
        for (var attempt = 1; ; attempt++)
        {
            var from = File.Exists(part) ? new FileInfo(part).Length : 0;
            if (check is not null && from > check.Size)
            {
                File.Delete(part);
                from = 0;
            }

            string? error = null;
            if (check is null || from < check.Size)
            {
                var request = WebRequest.Download(url, part, from, check is null ? MaxArchiveBytes : check.Size - from).Send(host);
                var started = host.Time.RealTimeSinceStart;
                while (!request.IsDone)
                {
                    var seconds = Math.Max(host.Time.RealTimeSinceStart - started, 1e-3);
                    var total = check?.Size ?? (request.BytesExpected < 0 ? -1 : from + request.BytesExpected);
                    Util.UpdateLoadingDownload(from + request.BytesReceived, total, request.BytesReceived / seconds);
                    if (total > 0)
                    {
                        share?.Invoke((float)(from + request.BytesReceived) / total);
                    }

                    yield return null;
                }

                if (!request.Succeeded)
                {
                    error = request.Error;
                    if (request.ResponseCode == 416 && File.Exists(part))
                    {
                        // The part is no prefix of what the server holds now.
                        File.Delete(part);
                    }
                }
            }

            error ??= Verify(part, check);
            if (error is null)
            {
                File.Move(part, file, overwrite: true);
                Log.Info("DownPatch → " + file + " - " + new FileInfo(file).Length);
                outcome.Succeeded = true;
                yield break;
            }

            if (attempt >= DownloadAttempts)
            {
                OnUpdateFailed($"{url}: {error}");
                yield break;
            }

            var delay = FirstRetryDelaySeconds * (1 << (attempt - 1));
            Log.Warning($"The download of {url} failed ({error}); attempt {attempt + 1} of {DownloadAttempts} follows in {delay} s.");
            yield return Wait.Seconds(delay);
        }
    }

    /// <summary>Why the part is not the archive the list names, or null when it is; a part that does not match is deleted.</summary>
    private static string? Verify(string part, PatchArchiveCheck? check)
    {
        if (!File.Exists(part))
        {
            return "nothing was received";
        }

        if (check is null)
        {
            return null;
        }

        var size = new FileInfo(part).Length;
        string? problem = null;
        if (size != check.Size)
        {
            problem = $"it is {size} bytes long, the patch list says {check.Size}";
        }
        else
        {
            using var stream = File.OpenRead(part);
            var digest = Convert.ToHexStringLower(SHA256.HashData(stream));
            problem = digest == check.Sha256 ? null : $"its SHA-256 is {digest}, the patch list says {check.Sha256}";
        }

        if (problem is not null)
        {
            File.Delete(part);
        }

        return problem;
    }

    private sealed class DownloadOutcome
    {
        public bool Succeeded { get; set; }
    }

    private sealed record Selection(IReadOnlyList<(int Index, PatchListEntry Entry, PatchArchiveCheck? Check)> Archives, int Count, string? Failure);
}
