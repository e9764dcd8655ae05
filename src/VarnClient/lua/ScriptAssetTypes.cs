/*
 * Maps the asset type names that scripts write to engine types through a fixed table, so a script
 * can name only the types listed here.
 */
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Shaders;
using Morrowfenwick.Engine.Templates;
using Morrowfenwick.LuaBinding;

namespace VarnClient.Manager;

/// <summary>The asset types scripts may ask bundles for, by name ("ObjectTemplate", "Sprite").</summary>
internal static class ScriptAssetTypes
{
    /// <summary>
    /// Keys compare ordinally, so "Sprite" is found and "sprite" is not.
    /// </summary>
    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal)
    {
        ["ObjectTemplate"] = typeof(ObjectTemplate),
        ["Texture"] = typeof(Texture),
        ["Sprite"] = typeof(Sprite),
        ["SpriteClip"] = typeof(SpriteClip),
        ["AudioClip"] = typeof(AudioClip),
        ["FontFace"] = typeof(FontFace),
        ["ShaderAsset"] = typeof(ShaderAsset),
        ["TextAsset"] = typeof(TextAsset),
    };

    /// <summary>
    /// An unknown name throws instead of returning null; position serves only to tell the script
    /// which argument was wrong.
    /// </summary>
    public static Type Of(string name, int position) =>
        Types.TryGetValue(name, out var type)
            ? type
            : throw new LuaArgumentException(position, $"no asset type '{name}' is published to scripts");
}
