using System.Text.Json;
using System.Text.Json.Nodes;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// The settings of components whose values are assets (sprites, clips, textures, fonts, audio clips, shaders,
/// templates) or arrays of them: taken out of the settings when a template is read, and resolved for the whole tree before any
/// of it is built, so a template that names a missing asset builds nothing.
/// </summary>
internal static class AssetSettings
{
    /// <summary>Takes the asset settings out of a component's settings, checking that each is a reference.</summary>
    public static IReadOnlyList<AssetSetting> Take(JsonObject settings, Type type, string source, string path)
    {
        List<AssetSetting>? taken = null;
        foreach (var property in TemplateJson.Options.GetTypeInfo(type).Properties)
        {
            if (property.Set is null || !BundleAssetTypes.IsAssetSetting(property.PropertyType))
            {
                continue;
            }

            var key = settings.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, property.Name, StringComparison.OrdinalIgnoreCase));
            if (key is null)
            {
                continue;
            }

            var value = settings[key];
            settings.Remove(key);
            if (value is null)
            {
                continue;
            }

            try
            {
                var references = ReadReferences(value.Deserialize<JsonElement>(), property.PropertyType.IsSZArray);
                (taken ??= []).Add(new AssetSetting(property, references, asset: null));
            }
            catch (FormatException e)
            {
                throw new TemplateException(source, path, property.Name, e.Message, e);
            }
        }

        return taken ?? (IReadOnlyList<AssetSetting>)[];
    }

    /// <summary>The assets a live component holds, kept as they are so that a copy shares them.</summary>
    public static IReadOnlyList<AssetSetting> Capture(Component component)
    {
        List<AssetSetting>? captured = null;
        foreach (var property in TemplateJson.Options.GetTypeInfo(component.GetType()).Properties)
        {
            if (property.Set is not null && property.Get is not null && BundleAssetTypes.IsAssetSetting(property.PropertyType)
                && property.Get(component) is { } asset)
            {
                // An array is copied, so a copy of the object can change its own without changing the original's.
                (captured ??= []).Add(new AssetSetting(property, references: null, asset is Array array ? array.Clone() : asset));
            }
        }

        return captured ?? (IReadOnlyList<AssetSetting>)[];
    }

    /// <summary>
    /// Every asset the tree names, resolved; the first that cannot be throws with the file, the object path, the
    /// field and the asset.
    /// </summary>
    public static Dictionary<AssetSetting, object> Resolve(ObjectTemplate template, AssetResolver resolver, string parentPath)
    {
        var resolved = new Dictionary<AssetSetting, object>();
        var pending = new Stack<(ObjectTemplate Node, string Path)>();
        pending.Push((template, parentPath + "/" + template.Name));
        while (pending.TryPop(out var item))
        {
            foreach (var component in item.Node.Components)
            {
                foreach (var setting in component.Assets)
                {
                    resolved[setting] = setting.Asset ?? ResolveOne(setting, component, item.Node.Source, item.Path, resolver);
                }
            }

            foreach (var child in item.Node.Children)
            {
                pending.Push((child, item.Path + "/" + child.Name));
            }
        }

        return resolved;
    }

    private static object ResolveOne(AssetSetting setting, ComponentTemplate component, string source, string path, AssetResolver resolver)
    {
        if (!setting.IsArray)
        {
            return ResolveReference(setting.References[0], setting, component, source, path, resolver);
        }

        var array = Array.CreateInstance(setting.AssetType, setting.References.Count);
        for (var i = 0; i < array.Length; i++)
        {
            array.SetValue(ResolveReference(setting.References[i], setting, component, source, path, resolver), i);
        }

        return array;
    }

    private static object ResolveReference(
        AssetReference reference, AssetSetting setting, ComponentTemplate component, string source, string path, AssetResolver resolver) =>
        resolver.TryResolve(reference, setting.AssetType, out var asset, out var failure)
            ? asset
            : throw new TemplateException(source, path, setting.Field,
                $"{component.TypeName} names {reference} as its {setting.Field}, but {failure}.");

    /// <summary>One reference, or for an array setting a JSON array of them.</summary>
    private static AssetReference[] ReadReferences(JsonElement value, bool array)
    {
        if (!array)
        {
            return [AssetReference.Read(value)];
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("Expected a list of asset references: [{\"bundle\": \"…\", \"asset\": \"…\"}, …].");
        }

        return [.. value.EnumerateArray().Select(AssetReference.Read)];
    }
}
