using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.LuaBinding;
using VarnClient.Define;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>
/// Loads bundles with their dependencies, queues the requests per bundle, answers them on later frames and
/// counts the holders of every loaded bundle.
/// </summary>
/// <remarks>
/// Every map admits one entry per name: a bundle is loaded from its file once while it stays loaded, and a
/// load already under way is joined, not repeated. Loads under way are kept by bundle name, each with the number
/// of loads asked for while it runs, since a load joins its dependencies' loads many times and the name is the
/// shorter key. The dependencies recorded for a bundle are the manifest's own list, which it keeps unchanged, not
/// a copy: with long chains those lists hold most of the names the manager keeps. All of it runs on the main
/// thread between routine steps.
/// </remarks>
public sealed partial class AssetBundleManager : ILoadedBundles
{
#pragma warning disable IDE1006 // the documented field names
    private readonly ResourceManager mResMgr;
    private readonly Dictionary<string, IReadOnlyList<string>> m_Dependencies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleLoad> m_AssetBundleLoadingList = new(StringComparer.Ordinal);
    private string[]? m_AllManifest;
    private BundleManifest? m_AssetBundleManifest;
#pragma warning restore IDE1006

    private const string BundleFolder = AppConst.ResIndexFile + "/";

    private bool _fromStreamAssets;

    public AssetBundleManager(ResourceManager owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        mResMgr = owner;
    }

    /// <summary>The loaded bundles by name.</summary>
    public IReadOnlyDictionary<string, AssetBundleInfo> LoadedAssetBundles => m_LoadedAssetBundles;

    /// <summary>Loads the manifest from the bundle folder, then calls <paramref name="initOK"/>.</summary>
    public void Initialize(string manifestName, Action? initOK) => LoadManifest(manifestName, initOK, fromStreamAssets: false);

    /// <summary>Loads the manifest, and from then on every bundle, from the packaged content folder.</summary>
    public void InitializeFromStreamAssets(string manifestName, Action? initOK) => LoadManifest(manifestName, initOK, fromStreamAssets: true);

    /// <summary>Every bundle the manifest lists, in its order; empty until the manifest has arrived.</summary>
    public string[] GetAllABNames() => m_AllManifest ?? [];

    /// <summary>
    /// Queues a request for assets of a bundle. The routine already serving the bundle takes it in its turn;
    /// otherwise a new routine loads the bundle and serves it. A name that resolves to nothing queues nothing and
    /// is answered on the next frame with no assets, after its log line, so that its caller does not wait for good.
    /// </summary>
    public void LoadAsset(string abName, string[]? assetNames, Type assetType, Action<object?[]>? action, LuaFunctionRef? func)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        var request = new LoadAssetRequest(assetNames, action, func);
        var name = GetRealAssetPath(abName);
        if (name is null)
        {
            mResMgr.StartRoutine(AnswerRefused(request, abName));
            return;
        }

        if (m_LoadRequests.TryGetValue(name, out var requests))
        {
            requests.Add(request);
            return;
        }

        m_LoadRequests.Add(name, [request]);
        mResMgr.StartRoutine(OnLoadAsset(name, assetType));
    }

    /// <summary>
    /// The bundle name a request name stands for: the manifest's own name as it is; a name with "/" lower-cased
    /// with ".ab"; a bare name through the manifest, by the last segment of its entries. Names that would
    /// leave the bundle folder resolve to nothing, like unknown ones, and are logged the same way.
    /// </summary>
    public string? GetRealAssetPath(string abName)
    {
        ArgumentNullException.ThrowIfNull(abName);
        return ResolveName(abName, out var name) ?? Unknown(name);
    }

    /// <summary>
    /// The loaded bundle a request name stands for, as templates name bundles; null when it is not loaded. An
    /// unknown name is not logged here: the template that named it fails with the reason.
    /// </summary>
    public AssetBundle? FindLoaded(string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        return ResolveName(bundleName, out _) is { } name ? GetLoadedAssetBundle(name)?.m_AssetBundle : null;
    }

    /// <summary>The file of a bundle in the bundle folder in use: the data folder's on a phone, else the packaged content's.</summary>
    public string GetAssetFullPath(string abName) =>
        _fromStreamAssets || AppConst.Platform == AppPlatform.Desktop
            ? GetAssetFullPathFromStreamAssets(abName)
            : Util.DataPath + BundleFolder + abName;

    public string GetAssetFullPathFromStreamAssets(string abName) => Util.AppContentFile(BundleFolder, abName);

    /// <summary>The loaded bundle, provided every dependency recorded for it is loaded too.</summary>
    public AssetBundleInfo? GetLoadedAssetBundle(string abName)
    {
        if (!m_LoadedAssetBundles.TryGetValue(abName, out var info))
        {
            return null;
        }

        if (m_Dependencies.TryGetValue(abName, out var dependencies))
        {
            for (var i = 0; i < dependencies.Count; i++)
            {
                var dependency = dependencies[i];
                if (!m_LoadedAssetBundles.ContainsKey(dependency))
                {
                    return null;
                }
            }
        }

        return info;
    }

    private void LoadManifest(string manifestName, Action? initOK, bool fromStreamAssets)
    {
        ArgumentNullException.ThrowIfNull(manifestName);
        _fromStreamAssets = fromStreamAssets;
        UnloadAssetBundle(manifestName, isThorough: true);
        LoadAsset(manifestName, [BundleManifest.AssetName], typeof(BundleManifest), objects =>
        {
            if (objects.Length > 0 && objects[0] is BundleManifest manifest)
            {
                m_AssetBundleManifest = manifest;
                m_AllManifest = [.. manifest.AllBundles];

                // Sized once for every bundle the manifest lists, rather than grown again and again as they load.
                m_LoadedAssetBundles.EnsureCapacity(m_AllManifest.Length + 1);
                m_Dependencies.EnsureCapacity(m_AllManifest.Length);
                m_LoadRequests.EnsureCapacity(m_AllManifest.Length);
                m_AssetBundleLoadingList.EnsureCapacity(m_AllManifest.Length);
            }

            initOK?.Invoke();
        }, func: null);
    }

    /// <summary>The bundle name, or null with the lower-cased name that the error names.</summary>
    private string? ResolveName(string abName, out string name)
    {
        if (abName == AppConst.ResIndexFile)
        {
            name = abName;
            return abName;
        }

        name = abName.ToLowerInvariant();
        if (!name.EndsWith(AppConst.ExtName, StringComparison.Ordinal))
        {
            name += AppConst.ExtName;
        }

        if (LeavesBundleFolder(name))
        {
            return null;
        }

        if (name.Contains('/', StringComparison.Ordinal))
        {
            return name;
        }

        foreach (var entry in m_AllManifest ?? [])
        {
            if (entry.AsSpan(entry.LastIndexOf('/') + 1).SequenceEqual(name))
            {
                return entry;
            }
        }

        return null;
    }

    private static bool LeavesBundleFolder(string name)
    {
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || name.Contains(':', StringComparison.Ordinal))
        {
            return true;
        }

        foreach (var range in name.AsSpan().SplitAny('/', '\\'))
        {
            if (name.AsSpan(range) is "..")
            {
                return true;
            }
        }

        return false;
    }

    private static string? Unknown(string name)
    {
        Log.Error("GetRealAssetPath Error:>>" + name);
        return null;
    }
}
