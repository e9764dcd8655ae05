namespace VarnClient.Logic.Manager;

/// <summary>The NPC table of the logic layer, the ids of its combatants and the NPC half of the logic tick.</summary>
public sealed class NPCDataManager : LogicBehaviour
{
#pragma warning disable IDE1006 // the documented field names
    private readonly NpcDataTable mNpcDatas = new();
    private uint npcIndex;
#pragma warning restore IDE1006

    // The tick walks a copy, so that records coming and going during it take effect from the next tick.
    private readonly List<NPCData> _tickSnapshot = [];

    /// <summary>The NPC table itself, in table order.</summary>
    public NpcDataTable NpcDatas => mNpcDatas;

    /// <summary>
    /// A new record with the next id (the first combatant of the layer gets 1) and the job of its role; it is not
    /// added to the table. Ids are never handed out twice in a layer.
    /// </summary>
    /// <exception cref="InvalidOperationException">The role is not in the design data: a combatant takes its job from its role.</exception>
    public NPCData NewNpcData(uint roleid, NpcType npcType)
    {
        var role = configMgr.GetRoleData(roleid) ?? throw new InvalidOperationException(
            $"There is no role {roleid} in the design data: a combatant takes its job from its role.");
        npcIndex++;
        return new NPCData(npcIndex, roleid, npcType) { jobType = role.job };
    }

    /// <summary>Adds the record unless it is none or its id is in the table already.</summary>
    public void AddNpcData(NPCData? data)
    {
        if (data is not null)
        {
            mNpcDatas.TryAdd(data);
        }
    }

    public NPCData? GetNpcData(long npcid) => mNpcDatas.Get(npcid);

    /// <summary>A new list of the records of one side, in table order.</summary>
    public List<NPCData> GetNpcDatas(NpcType npcType)
    {
        var side = new List<NPCData>();
        foreach (var data in mNpcDatas)
        {
            if (data.npcType == npcType)
            {
                side.Add(data);
            }
        }

        return side;
    }

    /// <summary>Whether the side has anyone in the table.</summary>
    public bool HasNpc(NpcType npcType)
    {
        foreach (var data in mNpcDatas)
        {
            if (data.npcType == npcType)
            {
                return true;
            }
        }

        return false;
    }

    public void RemoveNpcData(long npcid) => mNpcDatas.Remove(npcid);

    public void ClearNpcData() => mNpcDatas.Clear();

    public void ClearNpcData(NpcType npcType)
    {
        foreach (var data in GetNpcDatas(npcType))
        {
            mNpcDatas.Remove(data.npcid);
        }
    }

    /// <summary>
    /// False at the first record of side <paramref name="type"/> in <paramref name="state"/>; for
    /// <see cref="NpcState.Move"/> also at the first that is not <see cref="NpcState.Ready"/>. True otherwise,
    /// and for an empty side.
    /// </summary>
    public bool IsAllNpcStateOK(NpcType type, NpcState state)
    {
        foreach (var data in mNpcDatas)
        {
            if (data.npcType != type)
            {
                continue;
            }

            if (data.npcState == state || (state == NpcState.Move && data.npcState != NpcState.Ready))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Ticks the machine of every record in table order, over the table as it was when the tick began.</summary>
    public override void OnUpdate(float deltaTime)
    {
        mNpcDatas.CopyTo(_tickSnapshot);
        foreach (var data in _tickSnapshot)
        {
            data.fsm?.OnUpdate(deltaTime);
        }

        _tickSnapshot.Clear();
    }

    /// <summary>Empties the table; ids keep counting.</summary>
    public override void OnDispose() => mNpcDatas.Clear();
}
