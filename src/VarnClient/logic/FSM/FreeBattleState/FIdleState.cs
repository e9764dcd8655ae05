using VarnClient.Component.FSM;

namespace VarnClient.Logic.FSM.FreeBattleState;

/// <summary>The combatant is idle until its appearance is acknowledged and the battle handler sets it searching.</summary>
public sealed class FIdleState : FsmState
{
#pragma warning disable IDE1006 // the documented field names
    private NpcFSM? npcFsm;
    private FsmVar<long>? mynpcId;
    private NPCData? myNpcData;
#pragma warning restore IDE1006

    public override void Initialize() => npcFsm = GetMachine<NpcFSM>();

    public override void Enter()
    {
        mynpcId = npcFsm?.GetVar<long>(NpcFSM.MyNpcId);
        myNpcData = mynpcId is null ? null : npcDataMgr.GetNpcData(mynpcId.value);
        if (myNpcData is not null)
        {
            myNpcData.npcState = NpcState.Idle;
        }
    }
}
