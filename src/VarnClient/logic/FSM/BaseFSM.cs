namespace VarnClient.Component.FSM;

/// <summary>
/// Base of every state machine. A concrete machine overrides <see cref="AddStates"/> to register its states and
/// choose the initial one; <see cref="OnExecute"/> then runs the current state at most once per
/// <see cref="updateFrequency"/> seconds of accumulated time.
/// </summary>
public abstract partial class BaseFSM : IFSM
{
    /// <summary>Minimum seconds between two executions of the current state; 0 executes on every tick.</summary>
    protected float updateFrequency;

    private float _updateFrequencyTime;
    private Dictionary<Type, IState> _states = [];

    public virtual string MachineName { get; set; } = string.Empty;

    public virtual Dictionary<Type, IState> States
    {
        get => _states;
        set => _states = value ?? throw new ArgumentNullException(nameof(value));
    }

    public virtual IState? CurrentState { get; set; }

    public virtual IState? InitialState { get; set; }

    public virtual IState? NextState { get; set; }

    public virtual IState? PreviousState { get; set; }

    public float UpdateFrequency => updateFrequency;

    public virtual bool ContainsState<T>()
        where T : class, IState => _states.ContainsKey(typeof(T));

    public virtual bool IsCurrentState<T>()
        where T : class, IState => CurrentState?.GetType() == typeof(T);

    public virtual bool IsPreviousState<T>()
        where T : class, IState => PreviousState?.GetType() == typeof(T);

    public virtual T? GetCurrentState<T>()
        where T : class, IState => (T?)CurrentState;

    public virtual T? GetInitialState<T>()
        where T : class, IState => (T?)InitialState;

    public virtual T? GetPreviousState<T>()
        where T : class, IState => (T?)PreviousState;

    public virtual T GetState<T>()
        where T : class, IState => (T)Registered(typeof(T));

    public virtual List<T> GetStates<T>()
        where T : class, IState => [.. _states.Values.Cast<T>()];

    /// <summary>Registers one <typeparamref name="T"/> owned by this machine; nothing when one is registered already.</summary>
    public virtual void AddState<T>()
        where T : class, IState, new()
    {
        if (_states.ContainsKey(typeof(T)))
        {
            return;
        }

        _states[typeof(T)] = new T { Machine = this };
    }

    public virtual void ChangeState<T>()
        where T : class, IState => ChangeState(typeof(T));

    /// <summary>Exits the current state and enters the registered state of <paramref name="stateType"/>, remembering the old one.</summary>
    public virtual void ChangeState(Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        var next = Registered(stateType);
        PreviousState = CurrentState;
        NextState = next;
        CurrentState?.Exit();
        CurrentState = next;
        NextState = null;
        next.Enter();
    }

    public virtual void RemoveState<T>()
        where T : class, IState => _states.Remove(typeof(T));

    /// <summary>Makes the registered <typeparamref name="T"/> current without exit or enter notifications.</summary>
    public virtual void SetCurrentState<T>()
        where T : class, IState => CurrentState = Registered(typeof(T));

    public virtual void SetInitialState<T>()
        where T : class, IState => InitialState = Registered(typeof(T));

    public virtual void AddStates()
    {
    }

    /// <summary>Registers the states, hands each its machine and initializes it, then enters the initial state.</summary>
    public virtual void Initialize()
    {
        if (string.IsNullOrEmpty(MachineName))
        {
            MachineName = GetType().Name;
        }

        AddStates();
        CurrentState = InitialState ?? throw new InvalidOperationException(
            "\n" + GetType().Name + "Initial state not specified.\tSpecify the initial state inside the AddStates()!!!\n");

        foreach (var state in _states.Values)
        {
            state.Machine = this;
            state.Initialize();
        }

        CurrentState.Enter();
    }

    public virtual void SetInitialStateToCurrentState() => CurrentState = InitialState;

    public virtual void GoToPreviousState() =>
        ChangeState(PreviousState?.GetType() ?? throw new InvalidOperationException($"{MachineName} has no previous state to go back to."));

    /// <summary>Adds the elapsed time and executes the current state once enough has gathered; the excess is dropped.</summary>
    public virtual void OnExecute(float deltaTime)
    {
        _updateFrequencyTime += deltaTime;
        if (updateFrequency <= _updateFrequencyTime)
        {
            _updateFrequencyTime = 0f;
            CurrentState?.Execute();
        }
    }

    public virtual void RemoveAllStates()
    {
        _states.Clear();
        NextState = null;
        CurrentState = null;
        PreviousState = null;
    }

    /// <summary>Sets the minimum time between two executions; negative values are ignored.</summary>
    public void SetUpdateFrequency(float value)
    {
        if (value >= 0f)
        {
            updateFrequency = value;
        }
    }

    private IState Registered(Type stateType) =>
        _states.TryGetValue(stateType, out var state)
            ? state
            : throw new InvalidOperationException($"{MachineName} has no state {stateType.Name} registered.");
}
