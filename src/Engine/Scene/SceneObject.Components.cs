/*
 * Attaches components to a scene object and finds them by type on the object, its descendants or
 * its ancestors. Both ways of adding end in Attach, which sets the owner, stores the component and
 * only then tells the graph. Lookups accept a base class or interface as T and pass over
 * components that are marked destroyed but still listed. Downward searches visit a parent before
 * its children and, unless told otherwise, leave out inactive branches.
 */
namespace Morrowfenwick.Engine.Scene;

public sealed partial class SceneObject
{
    private readonly List<Component> _components = [];

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>()
        where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component made elsewhere (for example from a template); it must not belong to an object yet.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return Attach(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On false the out value is null in spite of its non-nullable type, so callers must test
        // the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// A component of a type derived from T counts as found, and then nothing is added.
    /// </summary>
    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public IEnumerable<T> GetComponents<T>()
        where T : class
    {
        // The body runs only while the caller enumerates. Looping over a copy lets the caller add
        // or remove components meanwhile; ones added after the first step are not returned.
        foreach (var component in _components.ToArray())
        {
            if (component is T match && !component.IsDestroyed)
            {
                yield return match;
            }
        }
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object makes its whole subtree inactive, so the branch can be dropped
        // without looking further.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children.Members)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectComponents(found, includeInactive);
        return found;
    }

    /// <summary>The first component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object and, unlike the downward search, ignores active flags.
        for (var node = this; node is not null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private Component Attach(Component component)
    {
        EnsureAlive();
        if (component.Owner is not null)
        {
            throw new InvalidOperationException(
                $"The {component.GetType().Name} already belongs to '{component.Owner.Path}'.");
        }

        // Owner and list are set first, so that the component can already be found through its
        // object when the graph is told.
        component.Owner = this;
        _components.Add(component);
        Graph.OnComponentAdded(component);
        return component;
    }

    private void CollectComponents<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        foreach (var child in _children.Members)
        {
            child.CollectComponents(found, includeInactive);
        }
    }
}
