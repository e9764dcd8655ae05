using Morrowfenwick.Engine.Bundles;

namespace Morrowfenwick.Engine.Resources;

/// <summary>The bundles a resource facade has loaded, as the asset resolver asks for them.</summary>
public interface ILoadedBundles
{
    /// <summary>The loaded bundle for a request name (resolved as the facade resolves it), or null when it is not loaded.</summary>
    AssetBundle? FindLoaded(string bundleName);
}
