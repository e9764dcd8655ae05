using System.Collections;
using Morrowfenwick.Engine.Routines;
using VarnClient.Component.FSM;
using VarnClient.Data;

namespace VarnClient.Logic.Handler;

/// <summary>
/// What differs between the battle types: the queue of enemy teams still to fight and how each side's machines
/// are set going. The base does nothing, hands out no team and counts none.
/// </summary>
public abstract class BaseBattleHandler : LogicBehaviour
{
#pragma warning disable IDE1006, CA1051 // the documented field name
    /// <summary>The enemy teams still to be fought, first in first out.</summary>
    protected readonly Queue<TeamData> turnTeams = new();
#pragma warning restore IDE1006, CA1051

    public virtual void StartFight()
    {
    }

    public virtual void MoveNextTurn()
    {
    }

    /// <summary>Fills the team queue from the scene-event script's team entries.</summary>
    public virtual void InitNpcTeams(IReadOnlyList<string> teamDatas)
    {
    }

    public virtual TeamData? NextTeamData() => null;

    public virtual int GetTeamCount() => 0;

    /// <summary>
    /// Switches one side's machines into <typeparamref name="T"/>: from the end of this frame, each combatant of the
    /// side as it stands then, in table order, as soon as it has a machine and is <see cref="NpcState.Ready"/>
    /// (checked once a frame, at the end of the frame). A combatant that has left the table meanwhile (it died, or
    /// the battle ended) is passed over instead of holding up the others for ever.
    /// </summary>
    protected IEnumerator DoStartFight<T>(NpcType npcType)
        where T : class, IState
    {
        yield return Wait.EndOfFrame;
        foreach (var npc in npcDataMgr.GetNpcDatas(npcType))
        {
            while (npc.fsm is null || npc.npcState != NpcState.Ready)
            {
                if (npcDataMgr.GetNpcData(npc.npcid) != npc)
                {
                    break;
                }

                yield return Wait.EndOfFrame;
            }

            npc.fsm?.ChangeState<T>();
        }
    }
}
