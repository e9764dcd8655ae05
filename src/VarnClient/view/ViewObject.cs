using System.Text.Json.Serialization;
using VarnClient.Component;

namespace VarnClient.View;

/// <summary>
/// The component on a pooled container that ties it to its view: it wakes the view when the container comes to
/// life, ticks it every frame and disposes it when the component is destroyed, a combatant's view before any other.
/// </summary>
public sealed class ViewObject : GameBehaviour
{
    /// <summary>The kind of view; a combatant's container keeps its template's, bullets and effects set their own.</summary>
    public ViewType viewType { get; set; }

    /// <summary>The combatant's view, or none.</summary>
    [JsonIgnore]
    public INPCView? npcView { get; private set; }

    /// <summary>The bullet's or effect's view, or none.</summary>
    [JsonIgnore]
    public IObjectView? objView { get; private set; }

    /// <summary>Binds a combatant's view and, when it is an <see cref="NPCView"/>, gives it this container.</summary>
    public void BindView(INPCView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        npcView = view;
        if (view is NPCView npc)
        {
            npc.viewObject = this;
            npc.gameObject = Owner;
        }
    }

    /// <summary>
    /// Binds a bullet's or an effect's view and gives it this container; the view's class, exactly, names the kind.
    /// </summary>
    public void BindView(IObjectView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        objView = view;
        if (view.GetType() == typeof(EffectView))
        {
            viewType = ViewType.Effect;
        }
        else if (view.GetType() == typeof(BulletView))
        {
            viewType = ViewType.Bullet;
        }

        if (view is ObjectView objectView)
        {
            objectView.viewObject = this;
            objectView.gameObject = Owner;
        }
    }

    /// <summary>Lets go of a view that has disposed itself, so that this component's destruction does not dispose it again.</summary>
    internal void Unbind(IObjectView view)
    {
        if (ReferenceEquals(objView, view))
        {
            objView = null;
        }
    }

    protected override void OnAwake()
    {
        npcView?.OnAwake();
        objView?.OnAwake();
    }

    protected override void OnUpdate()
    {
        npcView?.OnUpdate();
        objView?.OnUpdate();
    }

    protected override void OnDestroyMe()
    {
        npcView?.OnDispose();
        objView?.OnDispose();
    }
}
