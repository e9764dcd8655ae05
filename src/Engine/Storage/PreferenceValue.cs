using System.Text.Json.Serialization;

namespace Morrowfenwick.Engine.Storage;

/// <summary>One stored value with its type, as the preferences file keeps it.</summary>
public sealed record PreferenceValue(
    [property: JsonPropertyName("type")] PreferenceType Type,
    [property: JsonPropertyName("int")] int Int = 0,
    [property: JsonPropertyName("float")] float Float = 0f,
    [property: JsonPropertyName("string")] string? String = null);
