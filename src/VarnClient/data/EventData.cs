using System.Text.Json.Serialization;

namespace VarnClient.Data;

/// <summary>One event of a scene-event step: its kind and its parameter text (possibly empty).</summary>
[Serializable]
public sealed class EventData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    [JsonInclude]
    public EventsType type;

    [JsonInclude]
    public string value = string.Empty;
#pragma warning restore IDE1006, CA1051
}
