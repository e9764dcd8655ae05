using System.Runtime.CompilerServices;

public static partial class Messenger
{
    private const int RecentSlots = 64;

    // Event names are nearly always the same string objects (constants), so a small table indexed by object
    // identity answers most look-ups without hashing the text. It is bounded, so names built at run time cost
    // nothing but a miss.
    private static readonly RecentEvent[] Recent = new RecentEvent[RecentSlots];

    private static ListenerList? Find(string eventType)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        ref var recent = ref Recent[RuntimeHelpers.GetHashCode(eventType) & (RecentSlots - 1)];
        if (ReferenceEquals(recent.EventType, eventType) && recent.Listeners!.IsLive)
        {
            return recent.Listeners;
        }

        if (!eventTable.TryGetValue(eventType, out var listeners))
        {
            return null;
        }

        recent = new RecentEvent(eventType, listeners);
        return listeners;
    }

    private readonly record struct RecentEvent(string? EventType, ListenerList? Listeners);
}
