/*
 * Reads a short JSON number array into floats for converters, throwing JsonException with the
 * caller's description of the expected form when a token or the count is wrong.
 */
using System.Text.Json;

namespace Morrowfenwick.Engine.Templates;

internal static class JsonNumbers
{
    /// <summary>Reads an array of between <paramref name="min"/> and <paramref name="max"/> numbers.</summary>
    public static float[] ReadArray(ref Utf8JsonReader reader, int min, int max, string expected)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Expected {expected}.");
        }

        var values = new List<float>(max);
        // Stops on the closing bracket, where a converter must leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is checked before adding, so with max 4 a fifth number throws.
            if (reader.TokenType != JsonTokenType.Number || values.Count == max)
            {
                throw new JsonException($"Expected {expected}.");
            }

            values.Add(reader.GetSingle());
        }

        if (values.Count < min)
        {
            throw new JsonException($"Expected {expected}.");
        }

        return [.. values];
    }
}
