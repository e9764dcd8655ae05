using Morrowfenwick.Engine.Bundles;
using VarnClient.Define;

namespace VarnClient.Tests;

/// <summary>
/// The bundles the client's start-up loads on its way to the login screen, as small stand-ins for a test's packaged
/// content: empty font and shader bundles, and the bare containers of the standard pools.
/// </summary>
internal static class StartUpBundles
{
    private static readonly string[] Containers = [PoolNames.NPC, PoolNames.BULLET, PoolNames.EFFECT];

    /// <summary>Each bundle's manifest name with its contents.</summary>
    public static IEnumerable<(string Name, BundleWriter Writer)> All()
    {
        yield return ("fonts.ab", new BundleWriter());
        yield return ("shaders.ab", new BundleWriter());
        foreach (var container in Containers)
        {
            yield return ("prefabs/object/" + container.ToLowerInvariant() + ".ab",
                new BundleWriter().AddTemplate(container, $$"""{ "name": "{{container}}" }"""));
        }
    }
}
