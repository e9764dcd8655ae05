using System.Collections;
using System.Text;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.LuaBinding;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>
/// The one way to the client's assets: bundle assets through the bundle manager (or its stand-in in debug
/// mode), assets built into the application, and plain files of the data folder.
/// </summary>
/// <remarks>
/// A bundle request is answered once, on a later frame; when its name is unknown or its bundle cannot be loaded it
/// is answered with no assets, after the log line that says why. The bundle manager exists from
/// <see cref="Initialize"/> on, which the start-up calls after extraction and update.
/// </remarks>
public sealed partial class ResourceManager : BaseManager
{
#pragma warning disable IDE1006 // the documented field names
    private SimAssetManager? mSimMgr;
    private AssetBundleManager? mABMgr;
#pragma warning restore IDE1006

    private AssetResolver? _assets;

    /// <summary>The bundle manager, once <see cref="Initialize"/> has made it outside debug mode.</summary>
    public AssetBundleManager? BundleManager => mABMgr;

    /// <summary>
    /// Makes the bundle manager, or its stand-in in debug mode. The bundle manager also lends its loaded bundles to
    /// the engine's asset resolver, so templates built from then on can name bundle assets.
    /// </summary>
    public override void Initialize()
    {
        if (AppConst.DebugMode)
        {
            mSimMgr = new SimAssetManager();
        }
        else
        {
            mABMgr = new AssetBundleManager(this);
            _assets = EngineHost.RequireCurrent().Assets;
            _assets.Bundles = mABMgr;
        }
    }

    public void InitResManifest(string manifestName, Action? initOK)
    {
        if (mSimMgr is not null)
        {
            mSimMgr.Initialize(manifestName, initOK);
            return;
        }

        RequireBundles().Initialize(manifestName, initOK);
    }

    /// <summary>The same as <see cref="InitResManifest"/>, with the manifest and bundles read from the packaged content folder.</summary>
    public void InitResManifestFromStreamAssets(string manifestName, Action? initOK)
    {
        if (mSimMgr is not null)
        {
            mSimMgr.Initialize(manifestName, initOK);
            return;
        }

        RequireBundles().InitializeFromStreamAssets(manifestName, initOK);
    }

    /// <summary>Asks for assets of type <typeparamref name="T"/> from a bundle; none for the names means every one.</summary>
    public void LoadAssetAsync<T>(string abName, string[]? assetNames, Action<object?[]>? func)
        where T : class => LoadAsset(abName, assetNames, typeof(T), func, luaFunc: null);

    /// <summary>The scripts' form: the script function is called with the objects and released after.</summary>
    public void LoadAssetAsync(string abName, string[]? assetNames, Type assetType, LuaFunctionRef? func) =>
        LoadAsset(abName, assetNames, assetType, sharpFunc: null, func);

    /// <summary>An asset built into the application, by its path without file ending; none when there is none.</summary>
    public T? LoadResAsset<T>(string path)
        where T : class => EngineHost.RequireCurrent().Resources.Load<T>(path);

    /// <summary>
    /// Every built-in asset of type <typeparamref name="T"/> under the path: the one at the path, those of the pack at
    /// the path, and those in the folder of that name and below.
    /// </summary>
    public T[] LoadResAssets<T>(string path)
        where T : class => [.. EngineHost.RequireCurrent().Resources.LoadAll<T>(path)];

    /// <summary>A built-in asset read on a worker thread; the operation fails when there is none.</summary>
    public AsyncOperation<T> LoadResAsync<T>(string path)
        where T : class => EngineHost.RequireCurrent().Resources.LoadAsync<T>(path);

    /// <summary>
    /// A file of the data folder as bytes (<c>byte[]</c>) or UTF-8 text (<c>string</c>); none for another type, a
    /// missing file or a path that leaves the data folder.
    /// </summary>
    public T? LoadLocalAsset<T>(string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (typeof(T) != typeof(byte[]) && typeof(T) != typeof(string))
        {
            return null;
        }

        var file = DataFolderFile(path);
        if (file is null || !File.Exists(file))
        {
            return null;
        }

        var bytes = File.ReadAllBytes(file);
        return typeof(T) == typeof(string) ? (T)(object)Encoding.UTF8.GetString(bytes) : (T)(object)bytes;
    }

    /// <summary>Nothing to do each frame: bundle work runs in routines.</summary>
    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>The number of loaded bundles; none in debug mode.</summary>
    public int GetABCount() => mABMgr?.LoadedAssetBundles.Count ?? 0;

    public string[] GetABNames() => mABMgr?.GetAllABNames() ?? [];

    /// <summary>Takes the bundles back from the asset resolver.</summary>
    public override void OnDispose()
    {
        if (_assets is not null && ReferenceEquals(_assets.Bundles, mABMgr))
        {
            _assets.Bundles = null;
        }

        _assets = null;
    }

    /// <summary>Runs a load routine on the entry component, which lives as long as the client session.</summary>
    internal void StartRoutine(IEnumerator routine) => StartCoroutine(routine);

    private static string? DataFolderFile(string path)
    {
        var root = Path.GetFullPath(Util.DataPath);
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            Log.Error($"LoadLocalAsset refuses '{path}': it lies outside the data folder.");
            return null;
        }

        return full;
    }

    private void LoadAsset(string abName, string[]? assetNames, Type assetType, Action<object?[]>? sharpFunc, LuaFunctionRef? luaFunc)
    {
        ArgumentNullException.ThrowIfNull(abName);
        if (mSimMgr is not null)
        {
            mSimMgr.LoadAsset(abName, assetNames, assetType, sharpFunc, luaFunc);
            return;
        }

        RequireBundles().LoadAsset(abName, assetNames, assetType, sharpFunc, luaFunc);
    }

    private AssetBundleManager RequireBundles() =>
        mABMgr ?? throw new InvalidOperationException("ResourceManager.Initialize has not run: there is no bundle manager to load with yet.");
}
