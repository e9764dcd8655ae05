namespace Morrowfenwick.Engine.Scene;

/// <summary>
/// A node of the scene tree: a name, a tag, a layer, an active flag, a placement relative to its parent
/// and a list of components. Objects are made through <see cref="SceneGraph.Create"/> or the constructor,
/// which puts them at the root of the running host's scene.
/// </summary>
public sealed partial class SceneObject
{
    private readonly SiblingList _children;
    private string _tag = Tags.Untagged;
    private bool _activeSelf = true;

    /// <summary>Makes a root object in the scene of the running host.</summary>
    public SceneObject(string name = "Object")
        : this(EngineHost.RequireCurrent().Scene, name)
    {
        Graph.AddRoot(this);
    }

    internal SceneObject(SceneGraph graph, string name)
    {
        Graph = graph;
        Name = name;
        _children = new SiblingList(this);
        InstanceId = graph.NextInstanceId();
        ActiveInHierarchy = true;
        graph.Register(this);
    }

    public string Name { get; set; }

    /// <summary>A number unique among the objects this host ever made.</summary>
    public int InstanceId { get; }

    public string Tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_tag == value)
            {
                return;
            }

            Graph.Retag(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>The layer index; see <see cref="Layers"/> for names.</summary>
    public int Layer { get; set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children.Members;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for destruction at the end of this frame; gets no more frame hooks.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Kept when another scene is loaded. It applies to the object's root, which carries its children along.</summary>
    public bool KeepAlive
    {
        get => Root.KeepAliveFlag;
        set => Root.KeepAliveFlag = value;
    }

    internal bool KeepAliveFlag { get; set; }

    internal SceneGraph Graph { get; }

    /// <summary>This object's place in the graph's list of its tag.</summary>
    internal LinkedListNode<SceneObject>? TagEntry { get; set; }

    public SceneObject Root
    {
        get
        {
            var node = this;
            while (node.Parent is not null)
            {
                node = node.Parent;
            }

            return node;
        }
    }

    /// <summary>The path from the root, such as "/MainGame/UICanvas".</summary>
    public string Path => Parent is null ? "/" + Name : Parent.Path + "/" + Name;

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? node) => node is not null && !node.IsDestroyed;

    public int SiblingIndex
    {
        get => Parent is null ? Graph.RootIndexOf(this) : Parent._children.Members.IndexOf(this);
        set
        {
            var siblings = Parent?._children.Members ?? Graph.MutableRoots;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetActive(bool active)
    {
        EnsureAlive();
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActivation();
    }

    /// <summary>
    /// Moves the object under another parent (or to the root with null). With <paramref name="keepWorldPlacement"/>
    /// the object stays where it is on screen; without it, it keeps its local position, rotation and scale.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        EnsureAlive();
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null)
        {
            parent.EnsureAlive();
            if (parent.Graph != Graph)
            {
                throw new InvalidOperationException($"'{parent.Path}' belongs to another host.");
            }

            for (var node = parent; node is not null; node = node.Parent)
            {
                if (node == this)
                {
                    throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent.Path}'.");
                }
            }
        }

        var world = LocalToWorld;
        if (Parent is null)
        {
            Graph.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Graph.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldPlacement)
        {
            SetWorldMatrix(world);
        }
        else
        {
            MarkPlacementChanged();
        }

        RefreshActivation();
    }

    /// <summary>Finds a descendant by a relative "/"-path such as "Panel/Title".</summary>
    public SceneObject? Find(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var node = this;
        foreach (var name in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(name);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>The first direct child with the name.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children.Members)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Depth-first search of the descendants by name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in _children.Members)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = child.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame, or after a delay in game seconds.</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            Graph.DestroyLater(this, delaySeconds);
        }
        else
        {
            Graph.DestroyObject(this);
        }
    }

    public override string ToString() => Path;

    internal void EnsureAlive()
    {
        if (IsDestroyed)
        {
            throw new ObjectDestroyedException($"The scene object '{Name}' has been destroyed.");
        }
    }

    /// <summary>Takes a destroyed object out of its parent's children, or out of the roots.</summary>
    internal void DetachFromParent()
    {
        if (Parent is null)
        {
            Graph.MarkRootLeft();
        }
        else
        {
            Parent._children.MarkLeft();
            Parent = null;
        }
    }

    private void RefreshActivation()
    {
        var active = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (active == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = active;
        Graph.OnActivationChanged(this);
        foreach (var child in _children.Members.ToArray())
        {
            child.RefreshActivation();
        }
    }
}
