using System.IO.Compression;
using System.Text.RegularExpressions;
using Morrowfenwick.Engine.Scene;

namespace VarnClient.Component;

/// <summary>
/// Unpacks a batch of ZIP archives on one worker and reports, on the main thread and at most
/// <see cref="AppConst.BatchProcCount"/> times a frame, how many of the batch's files are written. Also packs a
/// folder into an archive. Lives on a scene object of its own, "ZipObject", so that it gets a frame call.
/// </summary>
/// <remarks>
/// The counters, the queue and the lock belong to the batch, not to the process: two batches of two sessions
/// cannot mix. An archive that cannot be read or written, or that is refused, ends the batch with a failure
/// that the caller hears through the failure callback, after the files already reported.
/// </remarks>
public sealed class CZip : GameBehaviour
{
    public const string ObjectName = "ZipObject";

    /// <summary>What one batch may unpack to by default, in bytes.</summary>
    public const long DefaultMaxUnpackedBytes = 4L << 30;

#pragma warning disable IDE1006, CA1051 // the documented field names
    public uint zipFileCount;
    public Action<float, float>? mProgress;
    public readonly List<UnZipInfo> mZips = [];
    private readonly object mZiplock = new();
    private readonly Queue<UnzipEvent> zipEvents = new();
    private uint zipFileIndex;
#pragma warning restore IDE1006, CA1051

    private Action<string>? _failed;
    private string? _failure;
    private bool _running;
    private volatile bool _stopped;

    /// <summary>What the whole batch may unpack to; an archive that would pass it is refused before anything is written.</summary>
    public long MaxUnpackedBytes { get; set; } = DefaultMaxUnpackedBytes;

    /// <summary>A new batch on a new scene object "ZipObject".</summary>
    public static CZip Create()
    {
        // A scene load must not end a batch half-way.
        var node = new SceneObject(ObjectName) { KeepAlive = true };
        return node.AddComponent<CZip>();
    }

    public void AddUnzip(string zipfile, string destDir, uint fileCount) => mZips.Add(new UnZipInfo(zipfile, destDir, fileCount));

    /// <summary>Starts unpacking the batch; <paramref name="onProgress"/> hears (files written, files in the batch).</summary>
    public void DoUnzip(Action<float, float>? onProgress) => DoUnzip(onProgress, null);

    /// <summary>As <see cref="DoUnzip(Action{float, float})"/>; <paramref name="onFailed"/> hears why the batch stopped, if it does.</summary>
    public void DoUnzip(Action<float, float>? onProgress, Action<string>? onFailed)
    {
        if (_running)
        {
            throw new InvalidOperationException("This batch is unpacking already; make a new CZip for another.");
        }

        _running = true;
        mProgress = onProgress;
        _failed = onFailed;
        zipFileCount = 0;
        foreach (var zip in mZips)
        {
            zipFileCount += zip.fileCount;
        }

        lock (mZiplock)
        {
            zipFileIndex = 0;
        }

        var batch = mZips.ToArray();
        var total = zipFileCount;
        var bound = MaxUnpackedBytes;
        CTask.QueueExpression(_ => UnpackAll(batch, total, bound));
    }

    /// <summary>Ends the batch: stops its unpacking after the file being written, forgets it and destroys its scene object.</summary>
    public void OnDispose()
    {
        _stopped = true;
        mZips.Clear();
        mProgress = null;
        _failed = null;
        if (!IsDestroyed && SceneObject.IsAlive(Owner))
        {
            Owner.Destroy();
        }
    }

    /// <summary>
    /// Packs <paramref name="srcDir"/> recursively into a new archive, empty folders included; with
    /// <paramref name="fileType"/> ("lua" or "lua|txt") only files of those extensions are taken.
    /// </summary>
    public static void ZipFile(string zipfile, string srcDir, string? fileType)
    {
        ArgumentNullException.ThrowIfNull(zipfile);
        ArgumentNullException.ThrowIfNull(srcDir);
        var filter = string.IsNullOrEmpty(fileType)
            ? null
            : new Regex(".*\\.(" + fileType + ")$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        var root = Path.GetFullPath(srcDir);
        using var archive = System.IO.Compression.ZipFile.Open(zipfile, ZipArchiveMode.Create);
        foreach (var folder in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!Directory.EnumerateFileSystemEntries(folder).Any())
            {
                archive.CreateEntry(EntryName(root, folder) + "/");
            }
        }

        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (filter is null || filter.IsMatch(Path.GetFileName(file)))
            {
                archive.CreateEntryFromFile(file, EntryName(root, file), CompressionLevel.Optimal);
            }
        }
    }

    /// <summary>
    /// A batch whose object goes (the host going away) stops unpacking after the file it is writing, so nothing is
    /// written into the data folder once its owner has gone.
    /// </summary>
    protected override void OnDestroyMe() => _stopped = true;

    /// <summary>Hands over this frame's share of the events, then, once they are all out, a failure.</summary>
    protected override void OnUpdate()
    {
        string? failure = null;
        lock (mZiplock)
        {
            for (var i = 0; i < AppConst.BatchProcCount && zipEvents.TryDequeue(out var zipEvent); i++)
            {
                mProgress?.Invoke(zipEvent.currValue, zipFileCount);
                if (zipEvent.currValue >= zipFileCount)
                {
                    OnDispose();
                    return;
                }
            }

            if (zipEvents.Count == 0 && _failure is not null)
            {
                failure = _failure;
                _failure = null;
            }
        }

        if (failure is not null)
        {
            var failed = _failed;
            OnDispose();
            failed?.Invoke(failure);
        }
    }

    private void UnpackAll(UnZipInfo[] batch, uint total, long bound)
    {
        try
        {
            long left = bound;
            foreach (var zip in batch)
            {
                if (_stopped)
                {
                    return;
                }

                left -= ArchiveUnpacker.Unpack(zip, left, FileDone);
            }

            if (total == 0)
            {
                // No file to count: the batch still has to say that it is complete.
                lock (mZiplock)
                {
                    zipEvents.Enqueue(new UnzipEvent(string.Empty, 0));
                }
            }
        }
        catch (OperationCanceledException) when (_stopped)
        {
            // Stopped with its object: nobody is left to hear about the rest.
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            lock (mZiplock)
            {
                _failure = e.Message;
            }
        }
    }

    private void FileDone(string name)
    {
        if (_stopped)
        {
            throw new OperationCanceledException("The batch's object has gone.");
        }

        lock (mZiplock)
        {
            zipFileIndex++;
            zipEvents.Enqueue(new UnzipEvent(name, zipFileIndex));
        }
    }

    private static string EntryName(string root, string path) => Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
}
