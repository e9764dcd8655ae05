using System.Collections;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Routines;
using VarnClient.Component.FSM;

namespace VarnClient.Logic.FSM.FreeBattleState;

/// <summary>
/// The combatant hits its target again and again, at random intervals, until the target is gone; then it searches
/// again, and the last enemy gone brings the next wave or the end of the fight.
/// </summary>
public sealed class FAttackState : FsmState
{
#pragma warning disable IDE1006 // the documented field names
    private NPCData? myNpcData;
    private FsmVar<long>? mynpcId;
    private FsmVar<long>? targetId;
    private NpcFSM? npcFsm;
#pragma warning restore IDE1006

    public override void Initialize() => npcFsm = GetMachine<NpcFSM>();

    public override void Enter()
    {
        mynpcId = npcFsm?.GetVar<long>(NpcFSM.MyNpcId);
        targetId = npcFsm?.GetVar<long>(NpcFSM.TargetId);
        if (mynpcId is null)
        {
            return;
        }

        myNpcData = npcDataMgr.GetNpcData(mynpcId.value);
        if (myNpcData is not null)
        {
            myNpcData.npcState = NpcState.Attack;
        }

        Log.Info(LogicText.Of(mynpcId.value) + " enter Attack...");
        NpcSkillAttack();
    }

    /// <summary>One hit on the target, unless the attacker is gone or down; a target that is gone sends it searching.</summary>
    private void NpcSkillAttack()
    {
        if (myNpcData is not { hp: > 0 } attacker || npcDataMgr.GetNpcData(mynpcId!.value) != attacker)
        {
            return;
        }

        if (targetId is null || npcDataMgr.GetNpcData(targetId.value) is not { } target)
        {
            TryResetNextTurn();
            return;
        }

        var useSkill = AttackRules.Hit(attacker, target);
        battleLogicMgr.NpcSkillAttack(attacker, target, useSkill, param => logic.StartRoutine(OnHitDone((long)param!)));
    }

    /// <summary>After a hit: wait and hit again while the target lives; a target at 0 hit points dies.</summary>
    private IEnumerator OnHitDone(long targetid)
    {
        var target = npcDataMgr.GetNpcData(targetid);
        if (target is { hp: > 0 })
        {
            yield return Wait.Seconds(logicUtil.Random(FreeBattleConst.HitIntervalMinSeconds, FreeBattleConst.HitIntervalMaxSeconds));
            NpcSkillAttack();
            yield break;
        }

        target?.fsm?.ChangeState<FDeathState>();
        TryResetNextTurn();
    }

    /// <summary>Back to searching if the machine still can; with no enemy left, the battle handler moves on.</summary>
    private void TryResetNextTurn()
    {
        TryChangeState<FSearchState>();
        if (!npcDataMgr.HasNpc(NpcType.Enemy))
        {
            battleHandlerMgr.MoveNextTurn();
        }
    }
}
