using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>Which engine type each kind of bundle asset becomes.</summary>
internal static class BundleAssetTypes
{
    private static readonly Dictionary<Type, BundleAssetType> ByType = new()
    {
        [typeof(ObjectTemplate)] = BundleAssetType.Template,
        [typeof(Texture)] = BundleAssetType.Texture,
        [typeof(Sprite)] = BundleAssetType.Sprite,
        [typeof(SpriteClip)] = BundleAssetType.Clip,
        [typeof(AudioClip)] = BundleAssetType.Audio,
        [typeof(FontFace)] = BundleAssetType.Font,
        [typeof(ShaderAsset)] = BundleAssetType.Shader,
        [typeof(TextAsset)] = BundleAssetType.Text,
        [typeof(BundleManifest)] = BundleAssetType.Manifest,
    };

    /// <summary>The kind of asset a template setting or a built-in path can name for an engine type; null for other types.</summary>
    public static BundleAssetType? AssetKindOf(Type type) =>
        ByType.TryGetValue(type, out var kind) && kind != BundleAssetType.Manifest ? kind : null;

    /// <summary>Whether values of the type are assets: named by reference in templates, never written out.</summary>
    public static bool IsAsset(Type type) => AssetKindOf(type) is not null;

    /// <summary>Whether values of the type are arrays of assets, which templates name as a list of references.</summary>
    public static bool IsAssetArray(Type type) => type.IsSZArray && IsAsset(type.GetElementType()!);

    /// <summary>Assets or arrays of them: the settings that templates name by reference.</summary>
    public static bool IsAssetSetting(Type type) => IsAsset(type) || IsAssetArray(type);

    /// <summary>The engine type a kind becomes.</summary>
    public static Type TypeOf(BundleAssetType kind) => ByType.First(p => p.Value == kind).Key;

    /// <summary>The kind for an engine type; null for <see cref="object"/>, which stands for every kind.</summary>
    public static BundleAssetType? KindOf(Type type)
    {
        if (type == typeof(object))
        {
            return null;
        }

        return ByType.TryGetValue(type, out var kind)
            ? kind
            : throw new NotSupportedException($"Bundles hold no assets of type {type.Name}.");
    }
}
