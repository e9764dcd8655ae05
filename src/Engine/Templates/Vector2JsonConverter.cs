/*
 * Converts between a Vector2 and a two-number JSON array. JsonNumbers does the parsing for Read,
 * while Write emits the components itself, in the order Read indexes them.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowfenwick.Engine.Templates;

/// <summary>Reads and writes a vector as [x, y].</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Minimum and maximum are both 2, matching the two values indexed below.
        var values = JsonNumbers.ReadArray(ref reader, 2, 2, "[x, y]");
        return new Vector2(values[0], values[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}
