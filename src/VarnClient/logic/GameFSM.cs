using VarnClient.Component.FSM;

namespace VarnClient.Logic;

/// <summary>
/// Base of the battle machine and the NPC machines of one logic layer: the states it registers belong to the
/// layer, and the running switch and the regeneration lock are the layer's, shared by all its machines.
/// </summary>
public abstract class GameFSM : BaseFSM
{
    protected GameFSM(LogicRegistry logic)
    {
        ArgumentNullException.ThrowIfNull(logic);
        this.logic = logic;
    }

#pragma warning disable IDE1006 // the documented names
    /// <summary>The logic layer the machine belongs to.</summary>
    public LogicRegistry logic { get; }

    /// <summary>Whether the battle machine runs; false until the first battle starts.</summary>
    public bool bRunning
    {
        get => logic.bRunning;
        set => logic.bRunning = value;
    }

    /// <summary>Held while the battle machine regenerates every NPC.</summary>
    public Lock mLock => logic.mLock;
#pragma warning restore IDE1006

    /// <summary>Registers the state and makes it a member of the machine's logic layer.</summary>
    public override void AddState<T>()
    {
        base.AddState<T>();
        if (States[typeof(T)] is LogicBehaviour state)
        {
            state.Attach(logic);
        }
    }

    public override string ToString() => MachineName + ":" + (CurrentState?.GetType().Name ?? "none");
}
