namespace VarnClient.Component.FSM;

/// <summary>One state of a state machine.</summary>
public interface IState
{
    string? StateName { get; set; }

    /// <summary>The machine that owns the state.</summary>
    IFSM? Machine { get; set; }

    /// <summary>The owning machine viewed as <typeparamref name="T"/>; null without a machine, an error for another class.</summary>
    T? GetMachine<T>()
        where T : class, IFSM;

    /// <summary>Called once when the machine is initialized.</summary>
    void Initialize();

    void Enter();

    /// <summary>The state's work of one machine tick.</summary>
    void Execute();

    void Exit();
}
