using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowfenwick.Engine.Storage;

/// <summary>One stored value with its type, as the preferences file keeps it.</summary>
public sealed record PreferenceValue(
    [property: JsonPropertyName("type")] PreferenceType Type,
    [property: JsonPropertyName("int")] int Int = 0,
    [property: JsonPropertyName("float")] float Float = 0f,
    [property: JsonPropertyName("string")] string? String = null)
{
    /// <summary>
    /// Reads an entry of the preferences file: an object whose "type" is 0 (int), 1 (float) or 2 (string) and
    /// whose field of that type holds a value of it. Gives why the entry is unusable, or null with the value.
    /// </summary>
    public static string? TryRead(JsonElement entry, out PreferenceValue? value)
    {
        try
        {
            return Read(entry, out value);
        }
        catch (InvalidOperationException)
        {
            // JSON lets a "\u" escape name half a surrogate pair, in a key or a string; no text holds one.
            value = null;
            return "it holds a \\u escape of half a surrogate pair, which is no character";
        }
    }

    private static string? Read(JsonElement entry, out PreferenceValue? value)
    {
        value = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return $"a {Describe(entry.ValueKind)} instead of an object with a type";
        }

        if (!entry.TryGetProperty("type", out var typeField) || typeField.ValueKind != JsonValueKind.Number
            || !typeField.TryGetInt32(out var typeNumber)
            || !Enum.IsDefined((PreferenceType)typeNumber))
        {
            return "its \"type\" is not 0 (int), 1 (float) or 2 (string)";
        }

        var type = (PreferenceType)typeNumber;
        var field = type switch
        {
            PreferenceType.Int => "int",
            PreferenceType.Float => "float",
            _ => "string",
        };
        if (!entry.TryGetProperty(field, out var stored))
        {
            return $"it has no \"{field}\"";
        }

        value = type switch
        {
            PreferenceType.Int when stored.ValueKind == JsonValueKind.Number && stored.TryGetInt32(out var number) =>
                new PreferenceValue(type, Int: number),
            PreferenceType.Float when stored.ValueKind == JsonValueKind.Number && stored.TryGetSingle(out var number) && float.IsFinite(number) =>
                new PreferenceValue(type, Float: number),
            PreferenceType.String when stored.ValueKind == JsonValueKind.String =>
                new PreferenceValue(type, String: stored.GetString()),
            _ => null,
        };
        return value is null ? $"its \"{field}\" holds a {Describe(stored.ValueKind)}, not a value of that type" : null;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
