/*
 * Carries out a combatant's death wholly within Enter, which FAttackState triggers on the target's
 * machine once a hit leaves 0 hit points.
 */
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Component.FSM;

namespace VarnClient.Logic.FSM.FreeBattleState;

/// <summary>The combatant dies: its machine is emptied, its record leaves the table and its death is announced.</summary>
public sealed class FDeathState : FsmState
{
#pragma warning disable IDE1006 // the documented field names
    private NPCData? myNpcData;
    private FsmVar<long>? mynpcId;
    private NpcFSM? npcFsm;
#pragma warning restore IDE1006

    public override void Initialize() => npcFsm = GetMachine<NpcFSM>();

    public override void Enter()
    {
        mynpcId = npcFsm?.GetVar<long>(NpcFSM.MyNpcId);
        if (mynpcId is null)
        {
            return;
        }

        myNpcData = npcDataMgr.GetNpcData(mynpcId.value);
        if (myNpcData is not null)
        {
            myNpcData.npcState = NpcState.Death;
            myNpcData.fsm = null;
        }

        Log.Info(LogicText.Of(mynpcId.value) + " enter Death...");
        // ChangeState made this state current before calling Enter, so clearing here leaves
        // CurrentState null and later ticks execute nothing.
        npcFsm!.RemoveAllStates();
        // Must happen before Enter returns, because the attacker then checks HasNpc to decide
        // whether the next wave is due.
        npcDataMgr.RemoveNpcData(mynpcId.value);
        battleLogicMgr.NpcDeath(mynpcId.value);
    }
}
