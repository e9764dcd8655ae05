namespace VarnClient.Logic.Manager;

/// <summary>The requests sent to the presentation that wait for their reply, by event id.</summary>
public sealed class EventMappingManager : LogicBehaviour
{
#pragma warning disable IDE1006 // the documented field name
    private readonly Dictionary<long, GameEventData> evMappings = [];
#pragma warning restore IDE1006

    public int Count => evMappings.Count;

    /// <summary>Remembers the request under its id unless that id is pending already.</summary>
    public void Add(GameEventData gameEvent)
    {
        ArgumentNullException.ThrowIfNull(gameEvent);
        evMappings.TryAdd(gameEvent.eventId, gameEvent);
    }

    /// <summary>Forgets and returns the request pending under the id, or none.</summary>
    public GameEventData? Remove(long id) => evMappings.Remove(id, out var gameEvent) ? gameEvent : null;

    /// <summary>Forgets every pending request; their late replies are ignored.</summary>
    public void Clear() => evMappings.Clear();

    public override void OnDispose() => Clear();
}
