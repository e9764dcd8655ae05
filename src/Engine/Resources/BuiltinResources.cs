using System.Collections.Concurrent;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Resources;

/// <summary>
/// Assets that ship inside the application, by path without file ending and by type:
/// <c>Load&lt;TextAsset&gt;("GameSettings")</c>. A path names a file of its own ("Scenes/Start" is
/// "Scenes/Start.scene.json" for a scene) or an asset inside a pack: "Ui/Title/Panel" is the asset "Panel"
/// of "Ui/Title.pack", a file in the bundle format that holds any kind a bundle holds. Loaded assets are
/// cached by path and type; a path with nothing of the type gives none.
/// </summary>
public sealed class BuiltinResources
{
    /// <summary>The file ending of a pack.</summary>
    public const string PackExtension = ".pack";

    private readonly IResourceSource _source;
    private readonly MainThreadQueue _mainThread;
    private readonly TemplateReader _templates;
    private readonly long _maxPackBytes;
    private readonly ConcurrentDictionary<Type, IAssetLoader> _loaders = new();
    private readonly ConcurrentDictionary<(string, Type), object> _cache = new();
    private readonly ConcurrentDictionary<string, Lazy<BuiltinPack?>> _packs = new(StringComparer.Ordinal);

    internal BuiltinResources(IResourceSource source, MainThreadQueue mainThread, TemplateReader templates, long maxPackBytes)
    {
        _source = source;
        _mainThread = mainThread;
        _templates = templates;
        _maxPackBytes = maxPackBytes;
        AddLoader(new AssetLoader<TextAsset>([".txt", ".json", ".xml", ".bytes", ".lua", ""], static (p, b) => new TextAsset(p, b)));
        AddLoader(new AssetLoader<FontFace>([".ttf", ".otf"], static (p, b) => new FontFace(System.IO.Path.GetFileName(p), b)));
        AddLoader(new AssetLoader<AudioClip>([".wav"], static (p, b) => AudioClip.FromWav(System.IO.Path.GetFileNameWithoutExtension(p), b)));
    }

    public IResourceSource Source => _source;

    /// <summary>Teaches the resources a new asset type; a later loader for the same type replaces the earlier.</summary>
    public void AddLoader(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loaders[loader.AssetType] = loader;
    }

    /// <summary>The asset, or null when there is none of the type at the path.</summary>
    public T? Load<T>(string path)
        where T : class => (T?)Load(path, typeof(T));

    /// <summary>
    /// The asset, or null when there is none of the type at the path. A damaged file throws, naming the file and
    /// the reason.
    /// </summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        if (_cache.TryGetValue((path, type), out var cached))
        {
            return cached;
        }

        var asset = LoadFile(path, type) ?? LoadFromPack(path, type);
        return asset is null ? null : _cache.GetOrAdd((path, type), asset);
    }

    /// <summary>
    /// Every asset of the type under the path: the one at the path itself, every one of the pack at the path,
    /// and every one in the folder of that name and its subfolders, files and packs in ordinal order.
    /// </summary>
    public IReadOnlyList<T> LoadAll<T>(string path)
        where T : class => [.. LoadAll(path, typeof(T)).Cast<T>()];

    /// <inheritdoc cref="LoadAll{T}(string)"/>
    public IReadOnlyList<object> LoadAll(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var found = new List<object>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Add(object? asset)
        {
            if (asset is not null && seen.Add(asset))
            {
                found.Add(asset);
            }
        }

        var kind = BundleAssetTypes.AssetKindOf(type);
        void AddPack(string packPath)
        {
            if (kind is { } k && Pack(packPath) is { } pack)
            {
                foreach (var asset in pack.All(k))
                {
                    Add(asset);
                }
            }
        }

        path = path.TrimEnd('/');
        if (path.Length > 0)
        {
            Add(Load(path, type));
            AddPack(path);
        }

        var loader = _loaders.GetValueOrDefault(type);
        foreach (var file in _source.List(path))
        {
            if (file.EndsWith(PackExtension, StringComparison.Ordinal))
            {
                AddPack(file[..^PackExtension.Length]);
            }
            else if (loader is not null && AssetPathOf(file, loader) is { } assetPath)
            {
                Add(Load(assetPath, type));
            }
        }

        return found;
    }

    /// <summary>Reads and builds the asset on a worker thread and completes on the main thread.</summary>
    public AsyncOperation<T> LoadAsync<T>(string path)
        where T : class
    {
        var operation = new AsyncOperation<T>();
        _mainThread.RunOnWorker(() =>
        {
            try
            {
                var asset = Load<T>(path);
                _mainThread.Post(() =>
                {
                    if (asset is null)
                    {
                        operation.Fail($"There is no built-in {typeof(T).Name} at '{path}'.");
                    }
                    else
                    {
                        operation.Succeed(asset);
                    }
                });
            }
            catch (Exception e)
            {
                _mainThread.Post(() => operation.Fail($"The built-in {typeof(T).Name} at '{path}' cannot be loaded: {e.Message}"));
            }
        });
        return operation;
    }

    public bool Exists<T>(string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        return TypesAt(path).Contains(typeof(T));
    }

    /// <summary>Forgets a cached asset so the next load reads it again.</summary>
    public void Forget(string path, Type type) => _cache.TryRemove((path, type), out _);

    /// <summary>The types of the assets at the path, to say what a path holds when it lacks what was asked for.</summary>
    public IReadOnlyList<Type> TypesAt(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var types = _loaders.Values
            .Where(l => l.Extensions.Any(e => _source.Exists(path + e)))
            .Select(l => l.AssetType)
            .ToList();
        if (SplitPackPath(path) is var (packPath, name) && Pack(packPath) is { } pack)
        {
            types.AddRange(pack.KindsOf(name).Select(BundleAssetTypes.TypeOf));
        }

        return [.. types.Distinct().OrderBy(t => t.Name, StringComparer.Ordinal)];
    }

    private object? LoadFile(string path, Type type)
    {
        if (!_loaders.TryGetValue(type, out var loader))
        {
            return null;
        }

        foreach (var extension in loader.Extensions)
        {
            var bytes = _source.Read(path + extension);
            if (bytes is not null)
            {
                return loader.Load(path + extension, bytes);
            }
        }

        return null;
    }

    private object? LoadFromPack(string path, Type type) =>
        BundleAssetTypes.AssetKindOf(type) is { } kind && SplitPackPath(path) is var (packPath, name)
            ? Pack(packPath)?.Find(name, kind)
            : null;

    /// <summary>The pack opened once per path and kept; a pack that does not exist is remembered as none.</summary>
    private BuiltinPack? Pack(string packPath) =>
        _packs.GetOrAdd(packPath, p => new Lazy<BuiltinPack?>(() =>
        {
            var file = p + PackExtension;
            var bytes = _source.Read(file);
            return bytes is null ? null : new BuiltinPack(file, bytes, _templates, _maxPackBytes);
        })).Value;

    /// <summary>"Ui/Title/Panel" is the asset "Panel" of the pack "Ui/Title"; a path without a folder is in no pack.</summary>
    private static (string PackPath, string Name)? SplitPackPath(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash > 0 && slash < path.Length - 1 ? (path[..slash], path[(slash + 1)..]) : null;
    }

    /// <summary>The asset path of a file the loader reads, or null when the file's ending is not one of the loader's.</summary>
    private static string? AssetPathOf(string file, IAssetLoader loader)
    {
        foreach (var extension in loader.Extensions)
        {
            if (extension.Length == 0)
            {
                if (!System.IO.Path.GetFileName(file).Contains('.', StringComparison.Ordinal))
                {
                    return file;
                }
            }
            else if (file.EndsWith(extension, StringComparison.Ordinal))
            {
                return file[..^extension.Length];
            }
        }

        return null;
    }
    /// <summary>
    /// Lets go of every cached asset that nothing else references: the cache holds its assets only weakly while
    /// <paramref name="collect"/> runs a full collection, and keeps what survived it.
    /// </summary>
    public void UnloadUnused(Action collect)
    {
        ArgumentNullException.ThrowIfNull(collect);
        var held = WeakCopyOfCache();
        collect();
        foreach (var (key, asset) in held)
        {
            if (asset.TryGetTarget(out var alive))
            {
                _cache.TryAdd(key, alive);
            }
        }
    }

    // Not inlined, so no strong reference to a cached asset stays in the caller's frame during the collection.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private List<((string, Type) Key, WeakReference<object> Asset)> WeakCopyOfCache()
    {
        var held = new List<((string, Type), WeakReference<object>)>(_cache.Count);
        foreach (var (key, asset) in _cache)
        {
            held.Add((key, new WeakReference<object>(asset)));
        }

        _cache.Clear();
        return held;
    }
}
