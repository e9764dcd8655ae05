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
