using VarnClient.Component.FSM;

namespace VarnClient.Logic.FSM.TurnBaseState;

/// <summary>A combatant waits here, doing nothing, until the battle handler sets it searching.</summary>
public sealed class TIdleState : FsmState
{
}
