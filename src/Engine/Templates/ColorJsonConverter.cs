/*
 * Converts colours between settings JSON and Color: a string goes to Color.FromHex, anything else
 * to JsonNumbers.ReadArray, which rejects a token that does not open an array.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Templates;

/// <summary>Reads a colour as "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] from 0 to 1; writes "#RRGGBBAA".</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            try
            {
                return Color.FromHex(reader.GetString()!);
            }
            catch (FormatException e)
            {
                // Bad hex text ends in the same exception type as a bad array, so callers handle
                // one kind of failure.
                throw new JsonException(e.Message, e);
            }
        }

        var values = JsonNumbers.ReadArray(ref reader, 3, 4, "\"#RRGGBBAA\" or [r, g, b, a]");
        // Alpha is optional: [1, 0, 0] gets alpha 1.
        return new Color(values[0], values[1], values[2], values.Length > 3 ? values[3] : 1f);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value.ToHex());
    }
}
