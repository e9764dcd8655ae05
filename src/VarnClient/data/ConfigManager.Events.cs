using System.Globalization;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Data;

public sealed partial class ConfigManager
{
    private const string EventsFolder = "datas/Events/";

    /// <summary>
    /// The steps of the scene-event script "datas/Events/" + id + ".xml"; none when the file does not exist or holds
    /// no element. A fault in the file is logged with its place and also gives none.
    /// </summary>
    public List<SceneEvent>? LoadSceneEvent(uint eventName)
    {
        try
        {
            return ReadSceneEvent(eventName);
        }
        catch (ConfigDataException e)
        {
            Log.Error($"Design data error in {e.Message}.");
            return null;
        }
    }

    /// <summary>
    /// The events of an <c>eventids</c> text: items separated by "_", each an event type number, optionally followed
    /// by ":" and the event's parameter text; none for an absent or empty text. "1:3_8" gives (SpawnHero, "3"),
    /// then (StartFight, "").
    /// </summary>
    /// <exception cref="FormatException">An item does not start with an event type number.</exception>
    public List<EventData>? LoadEventObject(string? data) => ParseEvents(data, reason => new FormatException(reason));

    private List<SceneEvent>? ReadSceneEvent(uint id)
    {
        var file = EventsFolder + id.ToString(CultureInfo.InvariantCulture) + ".xml";
        if (Load(file) is not { } root)
        {
            return null;
        }

        return
        [
            .. Attributes(file, root).Select(at => new SceneEvent
            {
                name = at.Text("name"),
                pos = at.Vector2("pos", '_'),
                eventObjs = ParseEvents(at.Text("eventids"), reason => at.Fault("eventids", reason)),
            }),
        ];
    }

    private static List<EventData>? ParseEvents(string? text, Func<string, Exception> fault)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var events = new List<EventData>();
        foreach (var item in text.Split('_'))
        {
            var parts = item.Split(':');
            if (!uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var type))
            {
                throw fault($"the event \"{item}\" of \"{text}\" does not start with an event type number");
            }

            events.Add(new EventData { type = (EventsType)type, value = parts.Length > 1 ? parts[1] : string.Empty });
        }

        return events;
    }
}
