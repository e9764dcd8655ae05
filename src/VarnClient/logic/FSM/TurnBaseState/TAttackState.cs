using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Component.FSM;

namespace VarnClient.Logic.FSM.TurnBaseState;

/// <summary>
/// The token holder's attack: the defender's hit points drop, the attack is asked of the presentation, and when it
/// reports the attack finished the token goes back, a defender at 0 hit points dies, and the attacker searches again.
/// </summary>
public sealed class TAttackState : FsmState
{
#pragma warning disable IDE1006 // the documented field names
    private NpcFSM? npcFsm;
    private NPCData? myNpcData;
    private FsmVar<long>? mynpcId;
    private FsmVar<long>? targetId;
    private FsmVar<long>? tokenNpcId;
    private FsmVar<bool>? isTakeNewToken;
#pragma warning restore IDE1006

    public override void Initialize() => npcFsm = GetMachine<NpcFSM>();

    public override void Enter()
    {
        mynpcId = npcFsm?.GetVar<long>(NpcFSM.MyNpcId);
        targetId = npcFsm?.GetVar<long>(NpcFSM.TargetId);
        tokenNpcId = npcFsm?.GetGlobalVar<long>(TDispatchState.TokenNpcId);
        isTakeNewToken = npcFsm?.GetGlobalVar<bool>(TDispatchState.IsTakeNewToken);
        var npcs = npcDataMgr;
        myNpcData = mynpcId is null ? null : npcs.GetNpcData(mynpcId.value);
        var defender = targetId is null ? null : npcs.GetNpcData(targetId.value);
        if (myNpcData is null || defender is null)
        {
            // Nobody to attack after all: the turn is over as if the attack had been played.
            OnNpcAttackOK(targetId?.value ?? 0L);
            return;
        }

        var useSkill = AttackRules.Hit(myNpcData, defender);
        battleLogicMgr.NpcSkillAttack(myNpcData, defender, useSkill, OnNpcAttackOK);
        Log.Info("attackid:>" + myNpcData + " targetid:>" + defender);
    }

    /// <summary>The presentation has played the attack on the defender with this id.</summary>
    private void OnNpcAttackOK(object? param)
    {
        if (tokenNpcId is not null)
        {
            tokenNpcId.value = 0;
        }

        if (isTakeNewToken is not null)
        {
            isTakeNewToken.value = true;
        }

        if (npcDataMgr.GetNpcData((long)param!) is { hp: 0, fsm: { } defenderFsm })
        {
            defenderFsm.ChangeState<TDeathState>();
        }

        TryChangeState<TSearchState>();
    }
}
