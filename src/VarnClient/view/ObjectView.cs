using Morrowfenwick.Engine.Scene;

namespace VarnClient.View;

/// <summary>
/// The base of the views of bullets and effects: bound to a pooled container through its <see cref="ViewObject"/>,
/// which wakes it when the container comes on and disposes it when the component goes.
/// </summary>
public abstract class ObjectView : BaseBehaviour, IObjectView
{
#pragma warning disable CA1051 // the documented field names
    /// <summary>The container the view is bound to.</summary>
    public SceneObject? gameObject;

    /// <summary>The container's binding component.</summary>
    public ViewObject? viewObject;
#pragma warning restore CA1051

    public virtual void OnAwake()
    {
    }

    public virtual void OnStart()
    {
    }

    public virtual void OnUpdate()
    {
    }

    /// <summary>
    /// Destroys the binding component, which lets the container go back to its pool clean; the component is told
    /// first, so that its destruction does not dispose the view a second time.
    /// </summary>
    public virtual void OnDispose()
    {
        if (viewObject is not null)
        {
            viewObject.Unbind(this);
            Destroy(viewObject);
        }
    }
}
