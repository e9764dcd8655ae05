public static partial class Messenger
{
    /// <summary>The listeners of one event type, all of one signature.</summary>
    internal abstract class ListenerList
    {
        protected ListenerList(string eventType)
        {
            // A constant's interned string never changes, so the table shares it and a broadcast with the constant
            // finds its entry by a reference compare. Any other string is copied: its storage may be reused for
            // another name later (as UtilityStr.Concat does).
            EventType = string.IsInterned(eventType) ?? new string(eventType);
        }

        /// <summary>The event type, in a string that nobody can change.</summary>
        public string EventType { get; }

        public abstract Type Signature { get; }

        public abstract int Count { get; }

        public abstract IEnumerable<Delegate> All { get; }

        /// <summary>False once the event type's entry has left the table.</summary>
        public bool IsLive { get; private set; } = true;

        public void Retire() => IsLive = false;
    }

    internal sealed class ListenerList<TCallback> : ListenerList
        where TCallback : Delegate
    {
        public ListenerList(string eventType)
            : base(eventType)
        {
        }

        /// <summary>Replaced on every change, so a broadcast that holds it is never disturbed.</summary>
        public TCallback[] Items { get; private set; } = [];

        public override Type Signature => typeof(TCallback);

        public override int Count => Items.Length;

        public override IEnumerable<Delegate> All => Items;

        public void Add(TCallback? handler)
        {
            if (handler is not null)
            {
                Items = [.. Items, handler];
            }
        }

        /// <summary>Removes the last listener equal to the handler (same receiver and operation), if any.</summary>
        public void RemoveLast(TCallback? handler)
        {
            var at = Array.FindLastIndex(Items, listener => listener.Equals(handler));
            if (at >= 0)
            {
                Items = [.. Items.AsSpan(0, at), .. Items.AsSpan(at + 1)];
            }
        }
    }
}
