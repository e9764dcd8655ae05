public static partial class Messenger
{
    /// <summary>Raised when a listener is added or removed with the wrong signature or for an unknown event type.</summary>
    public sealed class ListenerException : Exception
    {
        public ListenerException(string message)
            : base(message)
        {
        }
    }

    /// <summary>Raised when nobody listens to a broadcast or the listeners have another signature.</summary>
    public sealed class BroadcastException : Exception
    {
        public BroadcastException(string message)
            : base(message)
        {
        }
    }
}
