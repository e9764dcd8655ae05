using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Manager;

public sealed partial class AssetBundleManager
{
    /// <summary>
    /// Gives back one reference on a bundle, unloading it at none, and gives back the references its recorded
    /// dependencies hold for it, which are then forgotten, whether or not the bundle itself went.
    /// </summary>
    public void UnloadAssetBundle(string abName, bool isThorough)
    {
        var name = GetRealAssetPath(abName);
        if (name is null)
        {
            return;
        }

        UnloadAssetBundleInternal(name, isThorough);
        UnloadDependencies(name, isThorough);
    }

    /// <summary>True when the bundle's last reference went and it was unloaded.</summary>
    private bool UnloadAssetBundleInternal(string abName, bool isThorough)
    {
        var info = GetLoadedAssetBundle(abName);
        if (info is null)
        {
            return false;
        }

        info.m_ReferencedCount--;
        if (info.m_ReferencedCount > 0)
        {
            return false;
        }

        info.m_AssetBundle.Unload(isThorough);
        m_LoadedAssetBundles.Remove(abName);
        if (Log.Enabled)
        {
            // Every bundle that goes writes this line: with the log off its text is not even made.
            Log.Info(abName + " has been unloaded successfully");
        }
        return true;
    }

    private void UnloadDependencies(string abName, bool isThorough)
    {
        if (!m_Dependencies.Remove(abName, out var dependencies))
        {
            return;
        }

        for (var i = 0; i < dependencies.Count; i++)
        {
            var dependency = dependencies[i];
            // A dependency that goes gives back what it held itself, or its own dependencies would stay loaded for good.
            if (UnloadAssetBundleInternal(dependency, isThorough))
            {
                UnloadDependencies(dependency, isThorough);
            }
        }
    }
}
