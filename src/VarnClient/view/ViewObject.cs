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

    /// <summary>Binds a bullet's or an effect's view and gives it this container.</summary>
    public void BindView(IObjectView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view is INPCView npc)
        {
            BindView(npc);
            return;
        }

        objView = view;
        viewType = view.GetType().Name switch
        {
            "EffectView" => ViewType.Effect,
            "BulletView" => ViewType.Bullet,
            _ => viewType,
        };
        if (view is ObjectView objectView)
        {
            objectView.viewObject = this;
            objectView.gameObject = Owner;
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
