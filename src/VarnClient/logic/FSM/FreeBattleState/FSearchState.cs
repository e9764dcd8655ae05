using System.Collections;
using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Routines;
using VarnClient.Component.FSM;
using VarnClient.Data;

namespace VarnClient.Logic.FSM.FreeBattleState;

/// <summary>
/// Once per visit, the combatant locks on to its nearest opponent, walks to its battle position if its job asks for
/// it, and switches to attacking after a short delay.
/// </summary>
public sealed class FSearchState : FsmState
{
#pragma warning disable IDE1006 // the documented field names
    private NpcFSM? npcFsm;
    private NPCData? myNpcData;
    private FsmVar<long>? mynpcId;
    private FsmVar<long>? targetId;
#pragma warning restore IDE1006

    public override void Initialize() => npcFsm = GetMachine<NpcFSM>();

    public override void Enter()
    {
        mynpcId = npcFsm?.GetVar<long>(NpcFSM.MyNpcId);
        targetId = npcFsm?.GetVar<long>(NpcFSM.TargetId);
        if (mynpcId is null || targetId is null)
        {
            return;
        }

        targetId.value = 0;
        myNpcData = npcDataMgr.GetNpcData(mynpcId.value);
        if (myNpcData is not null)
        {
            myNpcData.npcState = NpcState.Search;
        }

        Log.Info(LogicText.Of(mynpcId.value) + " enter Search...");
    }

    public override void Execute()
    {
        if (myNpcData is not { npcState: NpcState.Search } me || targetId is null)
        {
            return;
        }

        if (FindNearest(me) is not { } target)
        {
            return;
        }

        targetId.value = target.npcid;
        me.npcState = NpcState.LockTarget;
        if (me.npcType == NpcType.Enemy)
        {
            MoveToBattlePos(FreeBattleConst.EnemyWalkSeconds, () => SwitchAttack(FreeBattleConst.AttackAfterWalkSeconds));
            return;
        }

        switch (configMgr.GetRoleData(me.roleid)?.job)
        {
            case JobType.Warrior:
                MoveToBattlePos(FreeBattleConst.WarriorWalkSeconds, () => SwitchAttack(FreeBattleConst.AttackAfterWalkSeconds));
                break;
            case JobType.Mage or JobType.Archer:
                SwitchAttack(FreeBattleConst.AttackWithoutWalkSeconds);
                break;
        }
    }

    /// <summary>Turns <paramref name="npc"/> towards <paramref name="target"/>: left when it stands at or right of it.</summary>
    private void SetNpcFaceDir(NPCData npc, NPCData target)
    {
        npc.faceDir = npc.position.X >= target.position.X ? FaceDir.Left : FaceDir.Right;
        battleLogicMgr.SetNpcFaceDir(npc.npcid, npc.faceDir);
    }

    /// <summary>
    /// The nearest opponent in the x/y plane, in table order: a later one wins only when strictly nearer, or when the
    /// best so far stands at distance 0.
    /// </summary>
    private NPCData? FindNearest(NPCData me)
    {
        var opposing = me.npcType == NpcType.Hero ? NpcType.Enemy : NpcType.Hero;
        var here = Flat(me.position);
        NPCData? best = null;
        var bestDistance = 0f;
        foreach (var npc in npcDataMgr.NpcDatas)
        {
            if (npc.npcType != opposing)
            {
                continue;
            }

            var distance = Vector2.Distance(here, Flat(npc.position));
            if (best is null || distance < bestDistance || bestDistance == 0f)
            {
                best = npc;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>Where the combatant fights from: beside the battle point, on its own side; y and z its own.</summary>
    private Vector3 FindBattlePos(NPCData me)
    {
        var point = embattlePosMgr.GetBattlePos();
        Log.Info("Find Battle Pos::>" + LogicText.Of(point) + " npcid:>" + LogicText.Of(me.npcid));
        var margin = logicConst.Viewport_Margin;
        float x;
        if (me.npcType == NpcType.Enemy)
        {
            x = point.X + (margin * (me.faceDir == FaceDir.Left ? 1f : -1f) / FreeBattleConst.SpreadDivisor);
        }
        else
        {
            var d = (margin / FreeBattleConst.SpreadDivisor) - FreeBattleConst.HeroSpreadInset;
            var target = npcDataMgr.GetNpcData(targetId!.value);
            x = target is not null && target.position.X < me.position.X ? point.X - d : point.X + d;
        }

        return new Vector3(x, me.position.Y, me.position.Z);
    }

    private void MoveToBattlePos(float moveTime, Action then)
    {
        var me = myNpcData!;
        var battlePos = FindBattlePos(me);
        if (Vector2.Distance(Flat(me.position), Flat(battlePos)) <= FreeBattleConst.ArrivalTolerance)
        {
            then();
            return;
        }

        if (npcDataMgr.GetNpcData(targetId!.value) is { } target)
        {
            SetNpcFaceDir(me, target);
        }

        battleLogicMgr.NpcMove(me.npcid, battlePos, moveTime, _ => then());
    }

    private void SwitchAttack(float seconds) => logic.StartRoutine(SwitchAttackState(seconds));

    /// <summary>After the delay, if a target is still chosen, turns to it and attacks, unless the machine has been emptied meanwhile.</summary>
    private IEnumerator SwitchAttackState(float sec)
    {
        yield return Wait.Seconds(sec);
        if (targetId is not { value: > 0 } chosen || Machine?.ContainsState<FAttackState>() != true)
        {
            yield break;
        }

        if (myNpcData is { } me && npcDataMgr.GetNpcData(chosen.value) is { } target)
        {
            SetNpcFaceDir(me, target);
        }

        TryChangeState<FAttackState>();
    }

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);
}
