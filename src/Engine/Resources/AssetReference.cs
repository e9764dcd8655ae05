using System.Text.Json;

namespace Morrowfenwick.Engine.Resources;

/// <summary>
/// The name of an asset in a template's settings: an asset of a bundle, <c>{"bundle": "UI/Title", "asset":
/// "Panel"}</c>, or a built-in path, <c>{"builtin": "Ui/Title/Panel"}</c>. What it names is looked up only when
/// the template is built, with the type its setting expects.
/// </summary>
public sealed record AssetReference
{
    private AssetReference(string? bundle, string? asset, string? builtin)
    {
        Bundle = bundle;
        Asset = asset;
        Builtin = builtin;
    }

    /// <summary>The bundle's request name, as <c>LoadAssetAsync</c> takes it; null for a built-in path.</summary>
    public string? Bundle { get; }

    /// <summary>The asset's name inside the bundle; null for a built-in path.</summary>
    public string? Asset { get; }

    /// <summary>The path inside the built-in resources; null for a bundle asset.</summary>
    public string? Builtin { get; }

    public static AssetReference InBundle(string bundle, string asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundle);
        ArgumentException.ThrowIfNullOrEmpty(asset);
        return new AssetReference(bundle, asset, null);
    }

    public static AssetReference BuiltIn(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new AssetReference(null, null, path);
    }

    /// <summary>Reads the JSON form; throws <see cref="FormatException"/> saying what is wrong and what is expected.</summary>
    public static AssetReference Read(JsonElement value)
    {
        const string Expected = "an asset is named as {\"bundle\": \"…\", \"asset\": \"…\"} or {\"builtin\": \"…\"}";
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"Expected an asset reference: {Expected}.");
        }

        string? bundle = null, asset = null, builtin = null;
        foreach (var property in value.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String || property.Value.GetString() is not { Length: > 0 } text)
            {
                throw new FormatException($"\"{property.Name}\" of an asset reference must be a string that is not empty.");
            }

            ref var slot = ref bundle;
            switch (property.Name)
            {
                case "bundle":
                    break;
                case "asset":
                    slot = ref asset;
                    break;
                case "builtin":
                    slot = ref builtin;
                    break;
                default:
                    throw new FormatException($"An asset reference has no key \"{property.Name}\": {Expected}.");
            }

            slot = slot is null ? text : throw new FormatException($"\"{property.Name}\" is given twice in an asset reference.");
        }

        return (bundle, asset, builtin) switch
        {
            (null, null, { } path) => BuiltIn(path),
            ({ } b, { } a, null) => InBundle(b, a),
            _ => throw new FormatException($"Not an asset reference: {Expected}."),
        };
    }

    /// <summary>How messages name it: "the built-in 'Ui/Title/Panel'" or "'Panel' of the bundle 'UI/Title'".</summary>
    public override string ToString() => Builtin is not null ? $"the built-in '{Builtin}'" : $"'{Asset}' of the bundle '{Bundle}'";
}
