using System.Text.Json;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Bundles;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// Keeps assets out of settings JSON: templates name them by reference (taken out before the rest of the
/// settings is read), and an asset's own contents are never written into a template.
/// </summary>
internal sealed class AssetJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => BundleAssetTypes.IsAsset(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(AssetConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class AssetConverter<T> : JsonConverter<T>
        where T : class
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new JsonException($"A {typeof(T).Name} is named by an asset reference, which is resolved when the template is built.");

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            ArgumentNullException.ThrowIfNull(writer);
            writer.WriteNullValue();
        }
    }
}
