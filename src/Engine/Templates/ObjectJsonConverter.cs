using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// Keeps scene objects and components out of settings JSON: templates name them by object reference (taken out
/// before the rest of the settings is read), and a live object is never written into a template.
/// </summary>
internal sealed class ObjectJsonConverter<T> : JsonConverter<T>
    where T : class
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new JsonException(
            $"A {typeof(T).Name} is named by an object reference, {{\"object\": \"Top/Child\"}}, which is set when the template is built.");

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNullValue();
    }
}
