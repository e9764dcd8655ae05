using System.Text.Json.Serialization;
using System.Globalization;
using VarnClient.Data;

namespace VarnClient.Component;

/// <summary>A list of scene events on an object, written as one text for the scripts: "1_3:1001_7:a".</summary>
public sealed class CEventObject : GameBehaviour
{
    public List<EventData> eventIds { get; set; } = [];

    /// <summary>The entry chosen while editing; -1 for none.</summary>
    public int m_selectedIndex { get; set; } = -1;

    [JsonIgnore]
    public IReadOnlyList<EventData> EventIds => eventIds;

    /// <summary>Each event as its kind's number, with ":" and its value when it has one, joined by "_".</summary>
    public string SerializeEvents() => string.Join('_', eventIds.Select(static e =>
        string.IsNullOrEmpty(e.value)
            ? ((int)e.type).ToString(CultureInfo.InvariantCulture)
            : ((int)e.type).ToString(CultureInfo.InvariantCulture) + ":" + e.value));
}
