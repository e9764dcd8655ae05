using System.Collections.Concurrent;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Resources;

/// <summary>
/// Assets that ship inside the application, by path without file ending and by type:
/// <c>Load&lt;TextAsset&gt;("GameSettings")</c>. Loaded assets are cached by path and type.
/// </summary>
public sealed class BuiltinResources
{
    private readonly IResourceSource _source;
    private readonly MainThreadQueue _mainThread;
    private readonly ConcurrentDictionary<Type, IAssetLoader> _loaders = new();
    private readonly ConcurrentDictionary<(string, Type), object> _cache = new();

    internal BuiltinResources(IResourceSource source, MainThreadQueue mainThread)
    {
        _source = source;
        _mainThread = mainThread;
        AddLoader(new AssetLoader<TextAsset>([".txt", ".json", ".xml", ".bytes", ".lua", ""], static (p, b) => new TextAsset(p, b)));
        AddLoader(new AssetLoader<FontFace>([".ttf", ".otf"], static (p, b) => new FontFace(System.IO.Path.GetFileName(p), b)));
    }

    public IResourceSource Source => _source;

    /// <summary>Teaches the resources a new asset type; a later loader for the same type replaces the earlier.</summary>
    public void AddLoader(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loaders[loader.AssetType] = loader;
    }

    /// <summary>The asset, or null when there is no such file.</summary>
    public T? Load<T>(string path)
        where T : class => (T?)Load(path, typeof(T));

    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_cache.TryGetValue((path, type), out var cached))
        {
            return cached;
        }

        var loader = LoaderFor(type);
        foreach (var extension in loader.Extensions)
        {
            var bytes = _source.Read(path + extension);
            if (bytes is not null)
            {
                var asset = loader.Load(path + extension, bytes);
                return _cache.GetOrAdd((path, type), asset);
            }
        }

        return null;
    }

    /// <summary>Reads and builds the asset on a worker thread and completes on the main thread.</summary>
    public AsyncOperation<T> LoadAsync<T>(string path)
        where T : class
    {
        var operation = new AsyncOperation<T>();
        Task.Run(() =>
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
        where T : class => LoaderFor(typeof(T)).Extensions.Any(e => _source.Exists(path + e));

    /// <summary>Forgets a cached asset so the next load reads it again.</summary>
    public void Forget(string path, Type type) => _cache.TryRemove((path, type), out _);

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

    private IAssetLoader LoaderFor(Type type) =>
        _loaders.TryGetValue(type, out var loader)
            ? loader
            : throw new NotSupportedException($"Built-in resources cannot load {type.Name}: no loader is registered for it.");
}
