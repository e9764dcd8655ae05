using System.Text.Json.Serialization.Metadata;
using Morrowfenwick.Engine.Resources;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// A component setting whose value is an asset, or an array of assets: the references a template file names
/// them by, resolved when the template is built, or the value itself when the template was captured from a
/// live object.
/// </summary>
public sealed class AssetSetting
{
    private readonly JsonPropertyInfo _property;

    internal AssetSetting(JsonPropertyInfo property, IReadOnlyList<AssetReference>? references, object? asset)
    {
        _property = property;
        References = references ?? [];
        Asset = asset;
        IsArray = property.PropertyType.IsSZArray;
    }

    /// <summary>The setting's name as templates write it.</summary>
    public string Field => _property.Name;

    /// <summary>The type each named asset must have: the setting's type, or its element type for an array.</summary>
    public Type AssetType => IsArray ? _property.PropertyType.GetElementType()! : _property.PropertyType;

    /// <summary>Whether the setting holds an array of assets, named by a list of references.</summary>
    public bool IsArray { get; }

    /// <summary>The reference of a single asset; null for an array or a captured setting.</summary>
    public AssetReference? Reference => IsArray || References.Count == 0 ? null : References[0];

    /// <summary>The references still to resolve, in order; empty for a captured setting.</summary>
    public IReadOnlyList<AssetReference> References { get; }

    /// <summary>The value of a captured object; null when the setting is references still to resolve.</summary>
    public object? Asset { get; }

    internal void Apply(object component, object asset) => _property.Set!(component, asset);
}
