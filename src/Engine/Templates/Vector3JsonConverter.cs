/*
 * Converts between a Vector3 and a JSON number array, with the parsing left to JsonNumbers.
 * Reading takes two or three numbers but writing gives three, so [4, 5] comes back out as [4, 5,
 * 0].
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowfenwick.Engine.Templates;

/// <summary>Reads a vector as [x, y] or [x, y, z] and writes [x, y, z].</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var values = JsonNumbers.ReadArray(ref reader, 2, 3, "[x, y] or [x, y, z]");
        // The length test keeps a two-number array from being indexed past its end.
        return new Vector3(values[0], values[1], values.Length > 2 ? values[2] : 0f);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
