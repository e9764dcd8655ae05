/*
 * Keeps two listener lists, plain and named, and calls them in the order added, plain ones first.
 * A listener added twice is called twice.
 */
namespace Morrowfenwick.LuaBinding.Tests;

/// <summary>A host object with listener lists, as a control or a bus keeps them.</summary>
public sealed class Bell
{
    private readonly List<Action> _listeners = [];
    private readonly List<Action<string>> _named = [];

    public int Count => _listeners.Count + _named.Count;

    public void Add(Action listener) => _listeners.Add(listener);

    /// <summary>
    /// Takes out the first equal delegate; an unknown one is ignored.
    /// </summary>
    public void Remove(Action listener) => _listeners.Remove(listener);

    public void AddNamed(Action<string> listener) => _named.Add(listener);

    public void Clear()
    {
        _listeners.Clear();
        _named.Clear();
    }

    public void Ring(string name)
    {
        // Loops over a copy, since a listener that changes the list during the loop would
        // otherwise make the enumeration throw.
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }

        foreach (var listener in _named.ToArray())
        {
            listener(name);
        }
    }
}
