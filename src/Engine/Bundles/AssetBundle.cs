using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>
/// A loaded bundle file: named assets of several kinds, made into engine objects on request. Loads read and
/// decode on a worker thread and complete on the main thread; a bad file or asset fails its operation with
/// a message naming the file and the reason, and leaves nothing half-made behind.
/// </summary>
public sealed class AssetBundle
{
    private readonly EngineHost _host;
    private readonly BundleAssetDecoder _decoder;

    private AssetBundle(string path, EngineHost host, BundleContents contents)
    {
        Path = path;
        _host = host;
        _decoder = new BundleAssetDecoder(path, contents, host.Templates);
        var assets = new BundleAssetInfo[contents.Entries.Count];
        for (var i = 0; i < assets.Length; i++)
        {
            assets[i] = new BundleAssetInfo(contents.Entries[i].Name, contents.Entries[i].Type);
        }

        Assets = assets;
    }

    /// <summary>The full path the bundle was loaded from.</summary>
    public string Path { get; }

    /// <summary>Every asset of the bundle, in the order of its table.</summary>
    public IReadOnlyList<BundleAssetInfo> Assets { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Reads and checks the whole file on a worker thread; the operation fails with a <see cref="BundleFormatException"/>'s
    /// message for a bad file, or for one that would take more than the host's <see cref="EngineHost.MaxBundleBytes"/>.
    /// </summary>
    public static AsyncOperation<AssetBundle> LoadAsync(string path, EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(host);
        var operation = new AsyncOperation<AssetBundle>();
        var maxBytes = host.MaxBundleBytes;
        host.MainThread.RunOnWorker(() =>
        {
            try
            {
                var contents = BundleReader.Read(path, ReadFile(path, maxBytes), maxBytes);
                host.MainThread.Post(() => operation.Succeed(new AssetBundle(path, host, contents)));
            }
            catch (Exception e)
            {
                host.MainThread.Post(() => operation.Fail(Describe(path, e)));
            }
        });
        return operation;
    }

    public bool Contains(string name, Type type)
    {
        var kind = BundleAssetTypes.KindOf(type);
        return Assets.Any(a => a.Name == name && (kind is null || a.Type == kind));
    }

    /// <summary>The asset of that name and type; the operation fails when the bundle holds none or it is damaged.</summary>
    public AsyncOperation<T> LoadAssetAsync<T>(string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        var kind = BundleAssetTypes.KindOf(typeof(T));
        return Run(() => (T?)_decoder.Load(name, kind)
            ?? throw new InvalidDataException($"The bundle '{Path}' holds no {typeof(T).Name} named '{name}'."));
    }

    /// <summary>The asset of that name and type; <see cref="object"/> takes the first asset of that name of any kind.</summary>
    public AsyncOperation<object> LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var kind = BundleAssetTypes.KindOf(type);
        return Run(() => _decoder.Load(name, kind)
            ?? throw new InvalidDataException($"The bundle '{Path}' holds no {type.Name} named '{name}'."));
    }

    /// <summary>
    /// The asset of that name and type, decoded on the calling thread, or null when the bundle holds none; for
    /// building templates, whose asset references are resolved at once. A damaged asset throws
    /// <see cref="InvalidDataException"/>, an unloaded bundle <see cref="InvalidOperationException"/>.
    /// </summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var kind = BundleAssetTypes.KindOf(type);
        return IsUnloaded
            ? throw new InvalidOperationException($"The bundle '{Path}' has been unloaded.")
            : _decoder.Load(name, kind);
    }

    /// <summary>Every asset of the type, in table order.</summary>
    public AsyncOperation<IReadOnlyList<T>> LoadAllAssetsAsync<T>()
        where T : class
    {
        var kind = BundleAssetTypes.KindOf(typeof(T));
        return Run<IReadOnlyList<T>>(() => [.. _decoder.LoadAll(kind).Cast<T>()]);
    }

    /// <summary>Every asset of the bundle, of every kind, in table order.</summary>
    public AsyncOperation<IReadOnlyList<object>> LoadAllAssetsAsync() => Run(() => _decoder.LoadAll(null));

    /// <summary>
    /// Forgets the file. With <paramref name="unloadLoadedObjects"/> the textures made from it are released as
    /// well, so the backend frees them; without, objects already handed out stay usable.
    /// </summary>
    public void Unload(bool unloadLoadedObjects)
    {
        IsUnloaded = true;
        _decoder.Release(unloadLoadedObjects);
    }

    private static byte[] ReadFile(string path, long maxBytes)
    {
        try
        {
            // Read through the handle, without a stream's buffer: the file goes once, straight into its exact array.
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
            {
                throw new BundleFormatException(path, $"it is {length} bytes, more than the {maxBytes} one bundle may take");
            }

            var bytes = new byte[length];
            var read = 0;
            while (read < bytes.Length)
            {
                var got = RandomAccess.Read(handle, bytes.AsSpan(read), read);
                if (got == 0)
                {
                    throw new BundleFormatException(path, $"it ended after {read} of its {length} bytes while it was read");
                }

                read += got;
            }

            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : e.Message.TrimEnd('.');
            throw new BundleFormatException(path, reason, e);
        }
    }

    private static string Describe(string path, Exception e)
    {
        if (e is BundleFormatException or InvalidDataException or InvalidOperationException or TemplateException)
        {
            return e.Message;
        }

        // A failure the checks did not foresee still ends the operation, with everything needed to fix it.
        Log.Exception(e, $"Loading from the bundle '{path}' failed unexpectedly");
        return $"The bundle '{path}' failed unexpectedly: {e.GetType().Name}: {e.Message}";
    }

    private AsyncOperation<T> Run<T>(Func<T> load)
    {
        var operation = new AsyncOperation<T>();
        if (IsUnloaded)
        {
            operation.Fail($"The bundle '{Path}' has been unloaded.");
            return operation;
        }

        _host.MainThread.RunOnWorker(() =>
        {
            try
            {
                var asset = load();
                _host.MainThread.Post(() =>
                {
                    if (IsUnloaded)
                    {
                        operation.Fail($"The bundle '{Path}' was unloaded while an asset was loading.");
                    }
                    else
                    {
                        operation.Succeed(asset);
                    }
                });
            }
            catch (Exception e)
            {
                _host.MainThread.Post(() => operation.Fail(Describe(Path, e)));
            }
        });
        return operation;
    }
}
