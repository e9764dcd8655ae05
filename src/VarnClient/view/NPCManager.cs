using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.View;

namespace VarnClient.Manager;

/// <summary>
/// The combatants on screen by the logic's NPC id: makes their views on containers of the pool "NPCObject" and
/// lets them go again. The first view stored under an id stays; the chosen combatant's id is kept as
/// <see cref="Current"/>.
/// </summary>
public sealed class NPCManager : BaseManager
{
#pragma warning disable IDE1006 // the documented field names
    private readonly Lock npcLock = new();
    private readonly Dictionary<long, INPCView> mNpcs = [];
#pragma warning restore IDE1006

    /// <summary>The id of the combatant the player chose last; 0 before the first choice, kept when it dies.</summary>
    public long Current { get; set; }

    /// <summary>The map itself.</summary>
    public Dictionary<long, INPCView> Npcs => mNpcs;

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }

    /// <summary>Stores the view under the id unless the id already has one, which stays.</summary>
    public void AddNpc(long npcid, INPCView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        lock (npcLock)
        {
            mNpcs.TryAdd(npcid, view);
        }
    }

    public INPCView? GetNpc(long npcid)
    {
        lock (npcLock)
        {
            return mNpcs.GetValueOrDefault(npcid);
        }
    }

    public void RemoveNpc(long npcid)
    {
        lock (npcLock)
        {
            mNpcs.Remove(npcid);
        }
    }

    public INPCView? GetCurrentNpc() => GetNpc(Current);

    /// <summary>
    /// A new view of <typeparamref name="T"/> bound to a container of the pool "NPCObject", placed under
    /// <paramref name="parent"/> and active; not yet in the map. None, with an error line, when the pool gives none.
    /// </summary>
    public T? CreateNpc<T>(NPCData npcData, SceneObject? parent)
        where T : NPCView, new()
    {
        ArgumentNullException.ThrowIfNull(npcData);
        var container = objMgr?.Get(PoolNames.NPC);
        if (container is null)
        {
            Log.Error($"npc {npcData.npcid} (role {npcData.roleid}) gets no container from the pool \"{PoolNames.NPC}\"; it is not shown.");
            return null;
        }

        container.SetParent(parent, keepWorldPlacement: false);
        container.LocalScale = Vector3.One;
        container.LocalPosition = Vector3.Zero;
        container.SetActive(true);
        var view = new T { NpcData = npcData };
        var binding = container.GetOrAddComponent<ViewObject>();
        binding.BindView((INPCView)view);
        return view;
    }

    /// <summary>Disposes the view and gives its container back to the pool, when the id maps to one; the id leaves the map in any case.</summary>
    public void RemoveNpc<T>(long npcid)
        where T : NPCView
    {
        if (GetNpc(npcid) is NPCView view)
        {
            view.OnDispose();
            objMgr?.Release(view.gameObject);
        }

        RemoveNpc(npcid);
    }
}
