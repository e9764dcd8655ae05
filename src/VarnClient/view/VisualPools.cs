using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Templates;
using VarnClient.Manager;

namespace VarnClient.View;

/// <summary>
/// The pools of the pictures of bullets and effects: one per configured kind, named after the kind and filled, once
/// its template has arrived from its bundle, with five copies of it, at most ten, never more.
/// </summary>
internal static class VisualPools
{
    /// <summary>Asks for the template <paramref name="resource"/> of the bundle <paramref name="bundleFolder"/> + resource.</summary>
    public static void Prepare(string bundleFolder, string poolName, string? resource)
    {
        if (string.IsNullOrEmpty(resource))
        {
            Log.Warning($"{poolName} names no template, so it gets no pool of pictures.");
            return;
        }

        var resources = ManagementCenter.GetManager<ResourceManager>()
            ?? throw new InvalidOperationException("There is no ResourceManager to load the pictures of bullets and effects with.");
        resources.LoadAssetAsync<ObjectTemplate>(bundleFolder + resource, [resource], objects =>
        {
            if (objects.Length > 0 && objects[0] is ObjectTemplate template && ManagementCenter.GetManager<ObjectManager>() is { } pools)
            {
                pools.CreatePool(poolName, ObjectManager.StandardInitialSize, ObjectManager.StandardMaxSize, template, selfGrowing: false);
            }
        });
    }
}
