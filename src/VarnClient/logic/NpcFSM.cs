using VarnClient.Logic.FSM.FreeBattleState;
using VarnClient.Logic.FSM.TurnBaseState;

namespace VarnClient.Logic;

/// <summary>The state machine of one combatant; its state runs on every logic tick, whether or not the battle runs.</summary>
public sealed class NpcFSM : GameFSM
{
    /// <summary>The machine variable holding the combatant's own id.</summary>
    public const string MyNpcId = "mynpcId";

    /// <summary>The machine variable holding the chosen opponent's id, 0 when none.</summary>
    public const string TargetId = "targetId";

    public NpcFSM(LogicRegistry logic)
        : base(logic)
    {
    }

    /// <summary>Sets the combatant's id and no target, then enters the initial state.</summary>
    public void Initialize(long npcId)
    {
        SetVar(MyNpcId, npcId);
        SetVar(TargetId, 0L);
        Initialize();
    }

    public override void AddStates()
    {
        if (logic.logicConst.BattleType == BattleType.FreeBattle)
        {
            AddState<FIdleState>();
            AddState<FSearchState>();
            AddState<FAttackState>();
            AddState<FDeathState>();
            SetInitialState<FIdleState>();
            return;
        }

        AddState<TIdleState>();
        AddState<TSearchState>();
        AddState<TAttackState>();
        AddState<TDeathState>();
        SetInitialState<TIdleState>();
    }

    public void OnUpdate(float deltaTime) => OnExecute(deltaTime);
}
