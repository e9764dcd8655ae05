namespace VarnClient.Component.FSM;

/// <summary>A finite state machine holding one instance of each of its state classes.</summary>
public interface IFSM
{
    string MachineName { get; set; }

    Dictionary<Type, IState> States { get; set; }

    IState? CurrentState { get; set; }

    IState? InitialState { get; set; }

    /// <summary>Set only while a change is in progress.</summary>
    IState? NextState { get; set; }

    IState? PreviousState { get; set; }

    bool ContainsState<T>()
        where T : class, IState;

    bool IsCurrentState<T>()
        where T : class, IState;

    bool IsPreviousState<T>()
        where T : class, IState;

    T? GetCurrentState<T>()
        where T : class, IState;

    T? GetInitialState<T>()
        where T : class, IState;

    T? GetPreviousState<T>()
        where T : class, IState;

    T GetState<T>()
        where T : class, IState;

    List<T> GetStates<T>()
        where T : class, IState;

    void AddState<T>()
        where T : class, IState, new();

    void ChangeState<T>()
        where T : class, IState;

    void RemoveState<T>()
        where T : class, IState;

    void SetCurrentState<T>()
        where T : class, IState;

    void SetInitialState<T>()
        where T : class, IState;

    /// <summary>Registers the machine's states and chooses the initial one.</summary>
    void AddStates();

    void Initialize();

    void SetInitialStateToCurrentState();

    void GoToPreviousState();

    void OnExecute(float deltaTime);

    void RemoveAllStates();
}
