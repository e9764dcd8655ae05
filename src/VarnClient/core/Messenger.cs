using System.Text;
using Morrowfenwick.Engine.Diagnostics;

/// <summary>
/// The typed message bus of the running client session. Each event type is bound by its first listener to one
/// callback signature; listeners and broadcasts of another signature for the same name are refused.
/// Main thread only: nothing here is locked.
/// </summary>
/// <remarks>
/// Each event type keeps its listeners in an array that is replaced, never changed, when a listener comes or
/// goes. A broadcast walks the array it read at its start, so listeners that subscribe or unsubscribe meanwhile
/// take effect from the next broadcast on, and broadcasting allocates nothing. The tables belong to the session
/// (<see cref="ClientSession"/>), which clears them when it stops; without a session the bus cannot be used.
/// </remarks>
public static partial class Messenger
{
    public static void AddListener(string eventType, Callback handler) => Add(eventType, handler);

    public static void AddListener<T>(string eventType, Callback<T> handler) => Add(eventType, handler);

    public static void AddListener<T, U>(string eventType, Callback<T, U> handler) => Add(eventType, handler);

    public static void AddListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Add(eventType, handler);

    public static void AddListener<T, U, V, X>(string eventType, Callback<T, U, V, X> handler) => Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback handler) => Remove(eventType, handler);

    public static void RemoveListener<T>(string eventType, Callback<T> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U>(string eventType, Callback<T, U> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U, V, X>(string eventType, Callback<T, U, V, X> handler) =>
        Remove(eventType, handler);

    public static void Broadcast(string eventType)
    {
        foreach (var listener in Snapshot<Callback>(eventType))
        {
            listener();
        }
    }

    public static void Broadcast<T>(string eventType, T arg1)
    {
        foreach (var listener in Snapshot<Callback<T>>(eventType))
        {
            listener(arg1);
        }
    }

    public static void Broadcast<T, U>(string eventType, T arg1, U arg2)
    {
        foreach (var listener in Snapshot<Callback<T, U>>(eventType))
        {
            listener(arg1, arg2);
        }
    }

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        foreach (var listener in Snapshot<Callback<T, U, V>>(eventType))
        {
            listener(arg1, arg2, arg3);
        }
    }

    public static void Broadcast<T, U, V, X>(string eventType, T arg1, U arg2, V arg3, X arg4)
    {
        foreach (var listener in Snapshot<Callback<T, U, V, X>>(eventType))
        {
            listener(arg1, arg2, arg3, arg4);
        }
    }

    /// <summary>Keeps the event type's listeners through <see cref="Cleanup"/>.</summary>
    public static void MarkAsPermanent(string eventType)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        State.permanentMessages.Add(new string(eventType));
    }

    /// <summary>Removes every event type that has not been marked as permanent.</summary>
    public static void Cleanup()
    {
        var state = State;
        var doomed = state.eventTable.Keys
            .Where(eventType => !state.permanentMessages.Contains(eventType, StringComparer.Ordinal))
            .ToList();
        foreach (var eventType in doomed)
        {
            state.Drop(eventType);
        }
    }

    /// <summary>Writes every event type with its listeners to the log.</summary>
    public static void PrintEventTable()
    {
        Log.Info("\t\t\t=== MESSENGER PrintEventTable ===");
        foreach (var (eventType, listeners) in State.eventTable)
        {
            Log.Info("\t\t\t" + eventType + "\t\t" + Describe(listeners));
        }

        Log.Info("\n");
    }

    private static Tables State => ClientSession.Require().Bus;

    private static void Add<TCallback>(string eventType, TCallback? handler)
        where TCallback : Delegate
    {
        ArgumentNullException.ThrowIfNull(eventType);
        var state = State;
        state.eventTable.TryGetValue(eventType, out var current);
        if (current is { Count: > 0 } and not ListenerList<TCallback>)
        {
            throw new ListenerException(
                $"Attempting to add listener with inconsistent signature for event type {eventType}. " +
                $"Current listeners have type {SignatureName(current.Signature)} and listener being added has type {SignatureName(typeof(TCallback))}");
        }

        if (current is not ListenerList<TCallback> list)
        {
            // No entry yet, or an empty one left by a null listener: the handler's signature takes it over.
            current?.Retire();
            list = new ListenerList<TCallback>(eventType);
            state.Put(list);
        }

        list.Add(handler);
    }

    private static void Remove<TCallback>(string eventType, TCallback? handler)
        where TCallback : Delegate
    {
        ArgumentNullException.ThrowIfNull(eventType);
        var state = State;
        if (!state.eventTable.TryGetValue(eventType, out var current))
        {
            throw new ListenerException(
                $"Attempting to remove listener for type \"{eventType}\" but Messenger doesn't know about this event type.");
        }

        if (current.Count == 0)
        {
            throw new ListenerException(
                $"Attempting to remove listener with for event type \"{eventType}\" but current listener is null.");
        }

        if (current is not ListenerList<TCallback> list)
        {
            throw new ListenerException(
                $"Attempting to remove listener with inconsistent signature for event type {eventType}. " +
                $"Current listeners have type {SignatureName(current.Signature)} and listener being removed has type {SignatureName(typeof(TCallback))}");
        }

        list.RemoveLast(handler);
        if (list.Count == 0)
        {
            state.Drop(eventType);
        }
    }

    /// <summary>The listeners of the event type as they are now; later changes replace the array, not its content.</summary>
    private static TCallback[] Snapshot<TCallback>(string eventType)
        where TCallback : Delegate
    {
        var listeners = State.Find(eventType) ?? throw new BroadcastException(
            $"Broadcasting message \"{eventType}\" but no listener found. Try marking the message with Messenger.MarkAsPermanent.");
        return listeners is ListenerList<TCallback> { Items: { Length: > 0 } items }
            ? items
            : throw new BroadcastException(
                $"Broadcasting message \"{eventType}\" but listeners have a different signature than the broadcaster.");
    }

    /// <summary>A readable signature name such as <c>Callback&lt;Int64&gt;</c>.</summary>
    private static string SignatureName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(SignatureName)) + ">";
    }

    private static string Describe(ListenerList listeners)
    {
        var text = new StringBuilder(SignatureName(listeners.Signature)).Append(" [");
        var first = true;
        foreach (var listener in listeners.All)
        {
            if (!first)
            {
                text.Append(", ");
            }

            first = false;
            var owner = listener.Target?.GetType().Name ?? listener.Method.DeclaringType?.Name;
            text.Append(owner).Append('.').Append(listener.Method.Name);
        }

        return text.Append(']').ToString();
    }
}
