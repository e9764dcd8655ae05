using System.Text.Json.Serialization.Metadata;
using Morrowfenwick.Engine.Resources;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// A component setting whose value is an asset: the reference a template file names it by, resolved when the
/// template is built, or the asset itself when the template was captured from a live object.
/// </summary>
public sealed class AssetSetting
{
    private readonly JsonPropertyInfo _property;

    internal AssetSetting(JsonPropertyInfo property, AssetReference? reference, object? asset)
    {
        _property = property;
        Reference = reference;
        Asset = asset;
    }

    /// <summary>The setting's name as templates write it.</summary>
    public string Field => _property.Name;

    /// <summary>The type the setting takes, which the named asset must have.</summary>
    public Type AssetType => _property.PropertyType;

    public AssetReference? Reference { get; }

    /// <summary>The asset of a captured object; null when the setting is a reference still to resolve.</summary>
    public object? Asset { get; }

    internal void Apply(object component, object asset) => _property.Set!(component, asset);
}
