using VarnClient.Define;
using VarnClient.Extensions;
using VarnClient.Logic.Manager;

namespace VarnClient.Logic;

/// <summary>
/// Assembles one battle logic layer and drives it: on every "LogicUpdate" it ticks every NPC's machine, in table
/// order, and then the battle machine. The battle view manager creates it with the camera's half width.
/// </summary>
/// <remarks>
/// Everything the layer keeps lives in its <see cref="LogicRegistry"/>; <see cref="OnDispose"/> lets all of it go
/// (listeners, managers, timers, routines), so the session that owns the layer can stop and start again.
/// </remarks>
public sealed class LogicManager : LogicBehaviour
{
    private bool _disposed;

    /// <param name="vars">Its first element, converted to float, is the viewport margin (half the camera's width).</param>
    public LogicManager(object?[] vars)
        : this(vars, Random.Shared.Next())
    {
    }

    /// <param name="vars">Its first element, converted to float, is the viewport margin (half the camera's width).</param>
    /// <param name="seed">The seed of the layer's random numbers: the same seed, data and replies replay a battle.</param>
    /// <param name="config">The design data to read; the manager registry's when none is given.</param>
    public LogicManager(object?[] vars, int seed, ConfigManager? config = null)
    {
        ArgumentNullException.ThrowIfNull(vars);
        if (vars.Length == 0)
        {
            throw new ArgumentException("The logic manager needs the viewport margin as its first argument.", nameof(vars));
        }

        Attach(new LogicRegistry(vars[0].ToFloat(), seed, config));
    }

    /// <summary>Registers the logic managers and this one, initializes those that need it and listens to "LogicUpdate".</summary>
    public override void Initialize()
    {
        var registry = logic;
        var events = registry.AddManager<EventManager>();
        registry.AddManager<NPCDataManager>();
        var battleLogic = registry.AddManager<BattleLogicManager>();
        registry.AddManager<EventMappingManager>();
        var handlers = registry.AddManager<BattleHandlerManager>();
        registry.AddManager<EmbattlePosManager>();
        registry.AddManager(this);
        events.Initialize();
        battleLogic.Initialize();
        handlers.Initialize();
        Messenger.AddListener<float>(EventNames.EvLogicUpdate, OnUpdate);
    }

    /// <summary>The logic tick: every NPC machine in table order, then the battle machine if there is one.</summary>
    public override void OnUpdate(float deltaTime)
    {
        npcDataMgr.OnUpdate(deltaTime);
        battleFsm?.OnUpdate(deltaTime);
    }

    /// <summary>Replaces the battle machine with a new one for the current battle type.</summary>
    public void InitBattleFsm()
    {
        CloseBattleFsm();
        var machine = new BattleFSM(logic);
        battleFsm = machine;
        machine.Initialize();
    }

    public void CloseBattleFsm()
    {
        if (battleFsm is { } machine)
        {
            machine.RemoveAllStates();
            battleFsm = null;
        }
    }

    /// <summary>
    /// Stops listening to "LogicUpdate", then lets the layer go: the other managers are disposed from the last
    /// registered to the first, the battle machine is closed and the layer's timers and routines are stopped.
    /// A second call does nothing.
    /// </summary>
    public override void OnDispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Messenger.RemoveListener<float>(EventNames.EvLogicUpdate, OnUpdate);
        var managers = logic.LogicManagers.Values.ToList();
        for (var i = managers.Count - 1; i >= 0; i--)
        {
            if (managers[i] != this)
            {
                managers[i].OnDispose();
            }
        }

        CloseBattleFsm();
        logic.Close();
    }
}
