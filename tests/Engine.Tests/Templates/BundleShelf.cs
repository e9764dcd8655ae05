using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Resources;

namespace Morrowfenwick.Engine.Tests.Templates;

/// <summary>Loaded bundles by request name, as a resource facade lends them to the asset resolver.</summary>
internal sealed class BundleShelf : ILoadedBundles
{
    private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);

    public BundleShelf Add(string name, AssetBundle bundle)
    {
        _bundles[name] = bundle;
        return this;
    }

    public AssetBundle? FindLoaded(string bundleName) => _bundles.GetValueOrDefault(bundleName);
}
