/*
 * Converts between SKColor and hash-prefixed hex text in JSON, refusing any other form with a
 * JsonException.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>Reads a colour of a painter's style as "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class ArtColorJsonConverter : JsonConverter<SKColor>
{
    public override SKColor Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A token that is not a string becomes empty text, fails the length test and is named by
        // its type in the exception.
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString()! : string.Empty;
        if (text.Length is 7 or 9 && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            // Six digits get an opaque alpha: "#FF8000" parses to 0x00FF8000 and becomes
            // 0xFF8000FF.
            var rgba = text.Length == 7 ? (value << 8) | 0xFF : value;
            return new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }

        throw new JsonException($"Expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", not {(text.Length > 0 ? $"\"{text}\"" : reader.TokenType.ToString())}.");
    }

    public override void Write(Utf8JsonWriter writer, SKColor value, JsonSerializerOptions options)
    {
        // Alpha is written even when opaque, so "#FF8000" comes back as "#FF8000FF", which Read
        // accepts.
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue($"#{value.Red:X2}{value.Green:X2}{value.Blue:X2}{value.Alpha:X2}");
    }
}
