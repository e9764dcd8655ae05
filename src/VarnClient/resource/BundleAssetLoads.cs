/*
 * Turns a type known only at run time into a typed bundle load: All looks the type up in ByType
 * and runs its delegate, and AsObjects wraps the typed operation in one whose result is a list of
 * objects. AssetBundleManager casts the load of a request without names to that operation type. An
 * unlisted type or a failed load is reported through the operation, not by an exception.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;

namespace VarnClient.Manager;

/// <summary>
/// Loads every asset of a type named at run time, as the scripts name it. Only assets of that kind are made;
/// <see cref="object"/> stands for every kind.
/// </summary>
internal static class BundleAssetLoads
{
    /// <summary>
    /// Matched by exact type: a base class or subclass of a listed type finds no entry, so a new
    /// asset kind needs its own line here.
    /// </summary>
    private static readonly Dictionary<Type, Func<AssetBundle, AsyncOperation<IReadOnlyList<object>>>> ByType = new()
    {
        [typeof(ObjectTemplate)] = static b => AsObjects(b.LoadAllAssetsAsync<ObjectTemplate>()),
        [typeof(Texture)] = static b => AsObjects(b.LoadAllAssetsAsync<Texture>()),
        [typeof(Sprite)] = static b => AsObjects(b.LoadAllAssetsAsync<Sprite>()),
        [typeof(SpriteClip)] = static b => AsObjects(b.LoadAllAssetsAsync<SpriteClip>()),
        [typeof(AudioClip)] = static b => AsObjects(b.LoadAllAssetsAsync<AudioClip>()),
        [typeof(FontFace)] = static b => AsObjects(b.LoadAllAssetsAsync<FontFace>()),
        [typeof(ShaderAsset)] = static b => AsObjects(b.LoadAllAssetsAsync<ShaderAsset>()),
        [typeof(TextAsset)] = static b => AsObjects(b.LoadAllAssetsAsync<TextAsset>()),
        [typeof(BundleManifest)] = static b => AsObjects(b.LoadAllAssetsAsync<BundleManifest>()),
        [typeof(object)] = static b => b.LoadAllAssetsAsync(),
    };

    public static AsyncOperation<IReadOnlyList<object>> All(AssetBundle bundle, Type assetType)
    {
        if (ByType.TryGetValue(assetType, out var load))
        {
            return load(bundle);
        }

        // The caller still gets an operation: the manager logs its error as a warning and answers
        // the request with an empty array.
        var failed = new AsyncOperation<IReadOnlyList<object>>();
        failed.Fail($"Bundles hold no assets of type {assetType.Name}.");
        return failed;
    }

    private static AsyncOperation<IReadOnlyList<object>> AsObjects<T>(AsyncOperation<IReadOnlyList<T>> typed)
        where T : class
    {
        var operation = new AsyncOperation<IReadOnlyList<object>>();
        typed.Completed += _ =>
        {
            if (typed.Succeeded)
            {
                // The spread builds a new list of objects, but T is a class, so the assets
                // themselves are shared, not copied.
                operation.Succeed([.. typed.Result!]);
            }
            else
            {
                operation.Fail(typed.Error!);
            }
        };
        return operation;
    }
}
