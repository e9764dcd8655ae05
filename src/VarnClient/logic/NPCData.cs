using System.Globalization;
using System.Numerics;
using VarnClient.Data;

namespace VarnClient.Logic;

/// <summary>One combatant as the battle logic keeps it: its numbers, side, logical position and facing, published state and machine.</summary>
public sealed class NPCData : NPCDataBase
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    /// <summary>Unique within the logic layer; given at construction.</summary>
    public readonly long npcid;

    /// <summary>The role (kind of combatant) in the design data.</summary>
    public uint roleid;

    /// <summary>The formation slot number: heroes 1, 2, … in spawn order; enemies their 0-based place in their team.</summary>
    public uint index;

    public NpcType npcType;

    /// <summary>The logical world position, updated when a move completes.</summary>
    public Vector3 position;

    public FaceDir faceDir;

    /// <summary>What the combatant does, as others see it.</summary>
    public NpcState npcState;

    /// <summary>Copied from the role when the record is made.</summary>
    public JobType jobType;

    /// <summary>The combatant's state machine; none once it has died.</summary>
    public NpcFSM? fsm;
#pragma warning restore IDE1006, CA1051

    public NPCData(long npcid, uint roleid, NpcType npcType)
    {
        this.npcid = npcid;
        this.roleid = roleid;
        this.npcType = npcType;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture, "npcid:{0} npcType:{1} npcState:{2} fsm:{3}", npcid, npcType, npcState, fsm);
}
