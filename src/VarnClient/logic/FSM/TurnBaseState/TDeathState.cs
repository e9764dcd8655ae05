/*
 * Ends a combatant whose hit points have reached 0, entered from the attacker's TAttackState once
 * the attack has been played. All the work happens in Enter, which leaves the machine without a
 * state to go on to.
 */
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Component.FSM;

namespace VarnClient.Logic.FSM.TurnBaseState;

/// <summary>The combatant dies: its machine is emptied, its record leaves the table and its death is announced.</summary>
public sealed class TDeathState : FsmState
{
#pragma warning disable IDE1006 // the documented field names
    private NpcFSM? npcFsm;
    private NPCData? myNpcData;
    private FsmVar<long>? mynpcId;
#pragma warning restore IDE1006

    public override void Initialize() => npcFsm = GetMachine<NpcFSM>();

    public override void Enter()
    {
        mynpcId = npcFsm?.GetVar<long>(NpcFSM.MyNpcId);
        if (mynpcId is null)
        {
            return;
        }

        var npcs = npcDataMgr;
        myNpcData = npcs.GetNpcData(mynpcId.value);
        Log.Info(LogicText.Of(mynpcId.value) + " enter Death...");
        // Emptied first, so a delayed TryChangeState on this machine returns false instead of
        // bringing the dead combatant back.
        npcFsm!.RemoveAllStates();
        if (myNpcData is not null)
        {
            myNpcData.fsm = null;
        }

        npcs.RemoveNpcData(mynpcId.value);
        battleLogicMgr.NpcDeath(mynpcId.value);
    }
}
