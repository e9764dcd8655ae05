using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Scene;

/// <summary>
/// Every scene object of one host: the roots, lookups by path, tag and id, and the bookkeeping of the
/// component life cycle that the frame loop drives.
/// </summary>
public sealed partial class SceneGraph
{
    private readonly SiblingList _roots = new(owner: null);
    private readonly Dictionary<int, SceneObject> _byId = [];

    // Linked, so that an object leaves its tag's list at once and the list keeps the order objects came in.
    private readonly Dictionary<string, LinkedList<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private int _lastInstanceId;

    internal SceneGraph(EngineHost host)
    {
        Host = host;
    }

    public EngineHost Host { get; }

    public IReadOnlyList<SceneObject> Roots => _roots.Members;

    /// <summary>Objects alive now, including inactive ones.</summary>
    public int ObjectCount => _byId.Count;

    internal List<SceneObject> MutableRoots => _roots.Members;

    /// <summary>Makes an object under a parent, or at the root.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var node = new SceneObject(this, name);
        AddRoot(node);
        if (parent is not null)
        {
            node.SetParent(parent, keepWorldPlacement: false);
        }

        return node;
    }

    /// <summary>
    /// Finds an object by "/"-path from the roots: "/MainGame/UICanvas" or "MainGame/UICanvas".
    /// Inactive objects are found too.
    /// </summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0)
        {
            return null;
        }

        foreach (var root in _roots.Members)
        {
            if (root.Name != names[0] || root.IsDestroying)
            {
                continue;
            }

            var node = names.Length == 1 ? root : root.Find(string.Join('/', names, 1, names.Length - 1));
            if (node is not null)
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var tagged))
        {
            return null;
        }

        foreach (var node in tagged)
        {
            if (node.ActiveInHierarchy && !node.IsDestroying)
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public IReadOnlyList<SceneObject> FindAllWithTag(string tag) =>
        _byTag.TryGetValue(tag, out var tagged)
            ? [.. tagged.Where(n => n.ActiveInHierarchy && !n.IsDestroying)]
            : [];

    public SceneObject? FindByInstanceId(int id) => _byId.GetValueOrDefault(id);

    /// <summary>The first object with the name, depth first from the roots.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in _roots.Members)
        {
            if (root.Name == name)
            {
                return root;
            }

            var found = root.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of the type on active objects, in tree order.</summary>
    public List<T> FindComponents<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var root in _roots.Members.ToArray())
        {
            found.AddRange(root.GetComponentsInChildren<T>());
        }

        return found;
    }

    public T? FindComponent<T>()
        where T : class
    {
        foreach (var root in _roots.Members)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal int NextInstanceId() => ++_lastInstanceId;

    internal void Register(SceneObject node)
    {
        _byId.Add(node.InstanceId, node);
        node.TagEntry = TagIndex(node.Tag).AddLast(node);
    }

    internal void Retag(SceneObject node, string from, string to)
    {
        if (node.TagEntry is null)
        {
            // Destroyed: it is in no list any more.
            return;
        }

        TagIndex(from).Remove(node.TagEntry);
        node.TagEntry = TagIndex(to).AddLast(node);
    }

    internal void AddRoot(SceneObject node) => _roots.Add(node);

    /// <summary>Takes out a root that moves under a parent.</summary>
    internal void RemoveRoot(SceneObject node) => _roots.Remove(node);

    /// <summary>A root has been destroyed; it leaves the roots at their next read.</summary>
    internal void MarkRootLeft() => _roots.MarkLeft();

    internal int RootIndexOf(SceneObject node) => _roots.Members.IndexOf(node);

    private LinkedList<SceneObject> TagIndex(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = [];
            _byTag.Add(tag, list);
        }

        return list;
    }

    private void Unregister(SceneObject node)
    {
        _byId.Remove(node.InstanceId);
        TagIndex(node.Tag).Remove(node.TagEntry!);
        node.TagEntry = null;
    }

    private static void Guarded(Component component, string hook, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            ReportHookFailure(component, hook, e);
        }
    }

    internal static void ReportHookFailure(Component component, string hook, Exception e) =>
        Log.Error($"{component.GetType().Name}.{hook} on '{component.Owner?.Path}' failed: {e}");
}
