namespace Morrowfenwick.Engine.Scene;

/// <summary>
/// The children of one object, or the roots of a scene, in order. A destroyed member is taken out at the next
/// read instead of at once, so that destroying many siblings together (a scene being replaced) costs one pass
/// over the list rather than one per member.
/// </summary>
internal sealed class SiblingList
{
    private readonly List<SceneObject> _members = [];
    private readonly SceneObject? _owner;
    private bool _someHaveLeft;

    /// <param name="owner">The parent whose children these are; null for the roots.</param>
    public SiblingList(SceneObject? owner)
    {
        _owner = owner;
    }

    /// <summary>The members now, in order.</summary>
    public List<SceneObject> Members
    {
        get
        {
            if (_someHaveLeft)
            {
                _members.RemoveAll(HasLeft);
                _someHaveLeft = false;
            }

            return _members;
        }
    }

    public void Add(SceneObject node) => _members.Add(node);

    /// <summary>Takes out a member that moves elsewhere; it is looked for from the end, where the newest members are.</summary>
    public void Remove(SceneObject node)
    {
        var members = Members;
        var index = members.LastIndexOf(node);
        if (index >= 0)
        {
            members.RemoveAt(index);
        }
    }

    /// <summary>A member has been destroyed and detached; it leaves the list at the next read.</summary>
    public void MarkLeft() => _someHaveLeft = true;

    private bool HasLeft(SceneObject node) => _owner is null ? node.IsDestroyed : node.Parent != _owner;
}
