/*
 * Polls for the turn on each tick: TDispatchState writes an NPC id into the global token variable,
 * and the combatant whose own id matches chooses a target and changes to TAttackState, which
 * clears the token and returns here.
 */
using VarnClient.Component.FSM;

namespace VarnClient.Logic.FSM.TurnBaseState;

/// <summary>While the combatant holds the turn token it picks a random opponent and attacks it.</summary>
public sealed class TSearchState : FsmState
{
#pragma warning disable IDE1006 // the documented field names
    private NpcFSM? npcFsm;
    private FsmVar<long>? mynpcId;
    private FsmVar<long>? targetId;
    private FsmVar<long>? tokenNpcId;
#pragma warning restore IDE1006

    public override void Initialize() => npcFsm = GetMachine<NpcFSM>();

    public override void Enter()
    {
        mynpcId = npcFsm?.GetVar<long>(NpcFSM.MyNpcId);
        targetId = npcFsm?.GetVar<long>(NpcFSM.TargetId);
        tokenNpcId = npcFsm?.GetGlobalVar<long>(TDispatchState.TokenNpcId);
    }

    public override void Execute()
    {
        if (npcFsm is null || mynpcId is null || targetId is null || tokenNpcId is null || mynpcId.value != tokenNpcId.value)
        {
            return;
        }

        var npcs = npcDataMgr;
        if (npcs.GetNpcData(mynpcId.value) is not { } me)
        {
            return;
        }

        var opponents = npcs.GetNpcDatas(me.npcType == NpcType.Hero ? NpcType.Enemy : NpcType.Hero);
        // Returns with the token still held, so the next tick tries again.
        if (opponents.Count == 0)
        {
            return;
        }

        // Must be written before the change of state, because TAttackState reads the target id on
        // entering.
        targetId.value = opponents[logicUtil.Random(0, opponents.Count)].npcid;
        npcFsm.ChangeState<TAttackState>();
    }
}
