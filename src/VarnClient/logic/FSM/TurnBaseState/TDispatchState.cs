using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Component.FSM;

namespace VarnClient.Logic.FSM.TurnBaseState;

/// <summary>
/// The battle machine's state in a dungeon: hands the turn token to the next combatant, all heroes in table order
/// and then all enemies, whenever the last holder has returned it.
/// </summary>
public sealed class TDispatchState : FsmState
{
    /// <summary>The global variable holding the id of the NPC with the turn token, 0 when none.</summary>
    public const string TokenNpcId = "tokenNpcId";

    /// <summary>The global variable that is true when the next token should go out.</summary>
    public const string IsTakeNewToken = "isTakeNewToken";

#pragma warning disable IDE1006 // the documented field names
    private readonly List<long> takedTokenNpcIds = [];
    private FsmVar<long>? tokenNpcId;
    private FsmVar<bool>? isTakeNewToken;
#pragma warning restore IDE1006
    private BattleFSM? _machine;

    public override void Initialize()
    {
        _machine = GetMachine<BattleFSM>();
        takedTokenNpcIds.Clear();
    }

    public override void Enter()
    {
        tokenNpcId = _machine?.GetGlobalVar<long>(TokenNpcId);
        isTakeNewToken = _machine?.GetGlobalVar<bool>(IsTakeNewToken);
    }

    public override void Execute()
    {
        if (isTakeNewToken is { value: true })
        {
            isTakeNewToken.value = false;
            DispatchNpcToken();
        }
    }

    /// <summary>
    /// Gives the token to the first hero, then the first enemy, that has not had its turn in this cycle; a new cycle
    /// begins when everyone has. With the enemy side empty the wave is beaten; with the hero side empty the battle is lost.
    /// </summary>
    private void DispatchNpcToken()
    {
        var npcs = npcDataMgr;
        while (true)
        {
            if (!npcs.HasNpc(NpcType.Enemy))
            {
                battleHandlerMgr.MoveNextTurn();
                return;
            }

            if (!npcs.HasNpc(NpcType.Hero))
            {
                battleLogicMgr.BattleEnd();
                return;
            }

            var id = GetNewTokenNpcId(NpcType.Hero) ?? GetNewTokenNpcId(NpcType.Enemy);
            if (id is null)
            {
                takedTokenNpcIds.Clear();
                continue;
            }

            tokenNpcId!.value = id.Value;
            Log.Info("DispatchNpcToken----------------->>>>" + LogicText.Of(id.Value));
            return;
        }
    }

    private long? GetNewTokenNpcId(NpcType npcType)
    {
        foreach (var npc in npcDataMgr.NpcDatas)
        {
            if (npc.npcType == npcType && !takedTokenNpcIds.Contains(npc.npcid))
            {
                takedTokenNpcIds.Add(npc.npcid);
                return npc.npcid;
            }
        }

        return null;
    }
}
