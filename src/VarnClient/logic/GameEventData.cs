namespace VarnClient.Logic;

/// <summary>
/// The envelope of every request from the logic to the presentation and of the battle start and end notices: a
/// unique event id, the kind of payload and the payload. A reply names the request by its id.
/// </summary>
public sealed class GameEventData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    /// <summary>Unique within the logic layer that made the event; the first event of a layer has id 1.</summary>
    public readonly long eventId;

    public readonly GameEventType evType;

    public readonly GameEventBase evParam;
#pragma warning restore IDE1006, CA1051

    public GameEventData(long eventId, GameEventType evType, GameEventBase evParam)
    {
        ArgumentNullException.ThrowIfNull(evParam);
        this.eventId = eventId;
        this.evType = evType;
        this.evParam = evParam;
    }

    public override string ToString() => $"#{eventId} {evType} {evParam.GetType().Name}";
}
