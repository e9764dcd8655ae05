using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowfenwick.Engine.Templates;

/// <summary>
/// A list of scene objects or components in settings JSON: as many nulls as it has elements, the elements being named by
/// object reference (taken out before the rest is read) or, for a copy of a live object, set when the copy is built.
/// </summary>
internal sealed class ObjectListJsonConverter<TList, TElement> : JsonConverter<TList>
    where TList : class, IEnumerable<TElement?>
    where TElement : class
{
    public override TList Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"A list of {typeof(TElement).Name} is written as an array of object references, {{\"object\": \"Top/Child\"}}.");
        }

        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Null)
            {
                throw new JsonException(
                    $"A {typeof(TElement).Name} is named by an object reference, {{\"object\": \"Top/Child\"}}, which is set when the template is built.");
            }

            count++;
        }

        object list = typeof(TList).IsArray ? new TElement?[count] : new List<TElement?>(new TElement?[count]);
        return (TList)list;
    }

    public override void Write(Utf8JsonWriter writer, TList value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(value);
        writer.WriteStartArray();
        foreach (var _ in value)
        {
            writer.WriteNullValue();
        }

        writer.WriteEndArray();
    }
}
