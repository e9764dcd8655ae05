using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Logic.FSM.FreeBattleState;
using VarnClient.Logic.FSM.TurnBaseState;

namespace VarnClient.Logic;

/// <summary>
/// The battle machine of one battle point: it dispatches the turn token in turn-based battles (once a second at
/// most) and regenerates every NPC once a second while the battle runs.
/// </summary>
public sealed class BattleFSM : GameFSM
{
    private const float RegenerationSeconds = 1f;

#pragma warning disable IDE1006 // the documented field name
    private float updateTime;
#pragma warning restore IDE1006

    public BattleFSM(LogicRegistry logic)
        : base(logic)
    {
        Log.Info("Current FSM Type:" + logic.logicConst.BattleType);
    }

    /// <summary>The dispatch state of the current battle type; turn-based battles start with no token out.</summary>
    public override void AddStates()
    {
        SetUpdateFrequency(1f);
        if (logic.logicConst.BattleType == BattleType.FreeBattle)
        {
            AddState<FDispatchState>();
            SetInitialState<FDispatchState>();
            return;
        }

        SetGlobalVar(TDispatchState.TokenNpcId, 0L);
        SetGlobalVar(TDispatchState.IsTakeNewToken, false);
        AddState<TDispatchState>();
        SetInitialState<TDispatchState>();
    }

    /// <summary>Starts or stops the machine; starting first empties every NPC's mana.</summary>
    public void SetEnable(bool enable)
    {
        if (enable)
        {
            AutoUpdateNpcData(false);
        }

        bRunning = enable;
    }

    /// <summary>While the machine runs: the current state at most once a second, then the regeneration once a second.</summary>
    public void OnUpdate(float deltaTime)
    {
        if (!bRunning)
        {
            return;
        }

        OnExecute(deltaTime);
        updateTime += deltaTime;
        if (updateTime >= RegenerationSeconds)
        {
            updateTime = 0f;
            AutoUpdateNpcData(true);
        }
    }

    /// <summary>With <paramref name="value"/>, regenerates hp and mp by their increments up to their maximum; without, empties mp.</summary>
    public void AutoUpdateNpcData(bool value)
    {
        var npcs = logic.npcDataMgr?.NpcDatas;
        if (npcs is null)
        {
            return;
        }

        lock (mLock)
        {
            foreach (var npc in npcs)
            {
                if (value)
                {
                    npc.hp = Math.Min(npc.hpMax, npc.hp + npc.hpInc);
                    npc.mp = Math.Min(npc.mpMax, npc.mp + npc.mpInc);
                }
                else
                {
                    npc.mp = 0;
                }
            }
        }
    }
}
