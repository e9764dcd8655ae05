/*
 * Wraps a delegate as an IAssetLoader whose asset type is T; BuiltinResources tries the extensions
 * in list order and loads the first file that exists.
 */
namespace Morrowfenwick.Engine.Resources;

/// <summary>A loader made of a function.</summary>
public sealed class AssetLoader<T> : IAssetLoader
    where T : class
{
    private readonly Func<string, byte[], T> _load;

    public AssetLoader(IReadOnlyList<string> extensions, Func<string, byte[], T> load)
    {
        Extensions = extensions;
        _load = load;
    }

    public Type AssetType => typeof(T);

    public IReadOnlyList<string> Extensions { get; }

    public object Load(string path, byte[] bytes) => _load(path, bytes);
}
