using Morrowfenwick.Engine.Bundles;

namespace VarnClient.Manager;

/// <summary>A loaded bundle with the number of holders that still need it.</summary>
public sealed class AssetBundleInfo
{
#pragma warning disable IDE1006, CA1051 // the documented field names, read and counted by the bundle manager
    public readonly AssetBundle m_AssetBundle;
    public int m_ReferencedCount;
#pragma warning restore IDE1006, CA1051

    public AssetBundleInfo(AssetBundle assetBundle, int referencedCount)
    {
        ArgumentNullException.ThrowIfNull(assetBundle);
        m_AssetBundle = assetBundle;
        m_ReferencedCount = referencedCount;
    }
}
