/// <summary>
/// What one run of the entry component keeps besides the manager registry: the screens' single instances and the
/// outside services' stand-ins. Each part is made at first use and disposed, the last made first, when the entry
/// component goes, so a client started again starts from nothing.
/// </summary>
internal sealed class EntryParts : IDisposable
{
    private readonly Dictionary<Type, object> _parts = [];
    private readonly List<object> _order = [];

    /// <summary>The parts of the running entry component, or an error that says how one is started.</summary>
    public static EntryParts Current =>
        ManagementCenter.main?.Parts
        ?? throw new InvalidOperationException("No entry component: the client's screens and services belong to the Main component of the object tagged \"GameManager\".");

    /// <summary>The parts of the running entry component, or none while there is none.</summary>
    public static EntryParts? Running => ManagementCenter.main?.Parts;

    /// <summary>The part of type T, made by <paramref name="create"/> at first use.</summary>
    public T Of<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_parts.TryGetValue(typeof(T), out var part))
        {
            return (T)part;
        }

        var made = create();
        _parts.Add(typeof(T), made);
        _order.Add(made);
        return made;
    }

    /// <summary>The part of type T if it has been made.</summary>
    public T? Find<T>()
        where T : class => _parts.TryGetValue(typeof(T), out var part) ? (T)part : null;

    public void Dispose()
    {
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            (_order[i] as IDisposable)?.Dispose();
        }

        _order.Clear();
        _parts.Clear();
    }
}
