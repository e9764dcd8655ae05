using VarnClient.Logic;

namespace VarnClient.Component.FSM;

/// <summary>Base of every concrete state; all operations do nothing unless overridden.</summary>
public abstract class FsmState : LogicBehaviour, IState
{
    public string? StateName { get; set; }

    public IFSM? Machine { get; set; }

    public T? GetMachine<T>()
        where T : class, IFSM => (T?)Machine;

    public override void Initialize()
    {
    }

    public virtual void Enter()
    {
    }

    public virtual void Execute()
    {
    }

    public virtual void Exit()
    {
    }

    /// <summary>
    /// Changes the machine to its <typeparamref name="T"/> state when it still has one; false, changing nothing,
    /// when it does not (for example once a dead NPC's machine has been emptied).
    /// </summary>
    public bool TryChangeState<T>()
        where T : class, IState
    {
        if (Machine is null || !Machine.ContainsState<T>())
        {
            return false;
        }

        Machine.ChangeState<T>();
        return true;
    }
}
