using VarnClient.Component.FSM;

namespace VarnClient.Logic.FSM.FreeBattleState;

/// <summary>The battle machine's state on the open map: there is no token, so it does nothing.</summary>
public sealed class FDispatchState : FsmState
{
}
