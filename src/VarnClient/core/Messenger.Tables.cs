public static partial class Messenger
{
    /// <summary>The bus's state for one client session: the event table and the permanent event types.</summary>
    /// <remarks>
    /// Event names compare by value, whatever string object holds them: a name built at run time finds the same
    /// listeners as the constant it spells, and a string whose storage is reused for another name (as
    /// <c>UtilityStr.Concat</c> does) finds that other name's. The table's keys are strings nobody can change (the
    /// constants' own, or copies), so no caller can change a key by writing into its string.
    /// </remarks>
    internal sealed class Tables
    {
        private const int RecentSlots = 64;

#pragma warning disable IDE1006 // the bus's state keeps its documented names
        public readonly Dictionary<string, ListenerList> eventTable = new(StringComparer.Ordinal);
        public readonly List<string> permanentMessages = [];
#pragma warning restore IDE1006

        // Recently used entries in a small table indexed by a few characters of the name, so a look-up compares
        // the name once (by reference, for the constant that is the table's own key) instead of hashing all of it;
        // a miss costs the dictionary look-up.
        private readonly ListenerList?[] _recent = new ListenerList?[RecentSlots];

        /// <summary>The entry of the event type, or none.</summary>
        public ListenerList? Find(string eventType)
        {
            // Small enough to be inlined into every broadcast; a miss takes the slower way.
            ArgumentNullException.ThrowIfNull(eventType);
            var recent = _recent[SlotOf(eventType)];
            return recent is { IsLive: true } && (ReferenceEquals(recent.EventType, eventType) || SameText(recent.EventType, eventType))
                ? recent
                : FindInTable(eventType);
        }

        private static bool SameText(string known, string eventType) =>
            known.Length == eventType.Length && known.AsSpan().SequenceEqual(eventType);

        private ListenerList? FindInTable(string eventType)
        {
            if (!eventTable.TryGetValue(eventType, out var listeners))
            {
                return null;
            }

            _recent[SlotOf(eventType)] = listeners;
            return listeners;
        }

        /// <summary>Makes the event type's entry, under the list's own key string.</summary>
        public void Put(ListenerList listeners) => eventTable[listeners.EventType] = listeners;

        public void Drop(string eventType)
        {
            if (eventTable.Remove(eventType, out var listeners))
            {
                listeners.Retire();
            }
        }

        /// <summary>Empties the bus, permanent event types included; the session that owns it is ending.</summary>
        public void Clear()
        {
            foreach (var listeners in eventTable.Values)
            {
                listeners.Retire();
            }

            eventTable.Clear();
            permanentMessages.Clear();
            Array.Clear(_recent);
        }

        /// <summary>The length and the first, middle and last characters: the same slot for every string of one name.</summary>
        private static int SlotOf(string eventType)
        {
            var length = eventType.Length;
            if (length == 0)
            {
                return 0;
            }

            var mixed = (length * 31) ^ eventType[0] ^ (eventType[length >> 1] * 7) ^ (eventType[length - 1] * 131);
            return mixed & (RecentSlots - 1);
        }
    }
}
