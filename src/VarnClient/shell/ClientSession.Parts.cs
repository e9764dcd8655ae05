public sealed partial class ClientSession
{
    private readonly Lock _partsLock = new();
    private readonly Dictionary<Type, object> _parts = [];
    private readonly List<object> _partOrder = [];

    /// <summary>
    /// The session's part of type <typeparamref name="T"/>, made by <paramref name="create"/> at first use: the state
    /// a subsystem keeps for one run. A part that is <see cref="IDisposable"/> is disposed when the session stops.
    /// </summary>
    /// <remarks>Parts may be asked for from any thread; two first asks at once keep the first part made.</remarks>
    internal T Part<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (FindPart<T>() is { } existing)
        {
            return existing;
        }

        var made = create();
        lock (_partsLock)
        {
            if (_parts.TryGetValue(typeof(T), out var first))
            {
                return (T)first;
            }

            _parts.Add(typeof(T), made);
            _partOrder.Add(made);
            return made;
        }
    }

    /// <summary>The session's part of type <typeparamref name="T"/> if it has been made; none otherwise.</summary>
    internal T? FindPart<T>()
        where T : class
    {
        lock (_partsLock)
        {
            return _parts.TryGetValue(typeof(T), out var part) ? (T)part : null;
        }
    }

    /// <summary>Lets the parts go, the last made first.</summary>
    private void DisposeParts()
    {
        object[] parts;
        lock (_partsLock)
        {
            parts = [.. _partOrder];
            _parts.Clear();
            _partOrder.Clear();
        }

        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (parts[i] is IDisposable disposable)
            {
                Guarded(parts[i].GetType().Name, disposable.Dispose);
            }
        }
    }
}
