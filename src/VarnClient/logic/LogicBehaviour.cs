using VarnClient.Component;
using VarnClient.Logic.Manager;
using VarnCommon.Data;

namespace VarnClient.Logic;

/// <summary>
/// Base of the battle logic's objects: three life-cycle operations that do nothing unless overridden, and the
/// way to the logic layer the object belongs to, its managers and its shared services.
/// </summary>
/// <remarks>
/// The registry of logic managers lives in a <see cref="LogicRegistry"/> owned by one <see cref="LogicManager"/>,
/// not in static members: a client session builds its logic layer and lets it go again, so a second session, or a
/// replay of a battle, starts from nothing. An object joins a layer when the layer makes or registers it.
/// </remarks>
public abstract class LogicBehaviour : ILogicObject
{
    private LogicRegistry? _logic;

    /// <summary>The logic layer this object belongs to.</summary>
    /// <exception cref="InvalidOperationException">The object was made outside a logic layer.</exception>
#pragma warning disable IDE1006 // the documented accessor names
    public LogicRegistry logic => _logic ?? throw new InvalidOperationException(
        $"{GetType().Name} belongs to no logic layer: logic objects are made or registered by a LogicRegistry.");

    protected LogicManager logicMgr => Require(logic.logicMgr);

    protected EventManager eventMgr => Require(logic.eventMgr);

    protected NPCDataManager npcDataMgr => Require(logic.npcDataMgr);

    protected BattleLogicManager battleLogicMgr => Require(logic.battleLogicMgr);

    protected EventMappingManager evMappingMgr => Require(logic.evMappingMgr);

    protected BattleHandlerManager battleHandlerMgr => Require(logic.battleHandlerMgr);

    protected EmbattlePosManager embattlePosMgr => Require(logic.embattlePosMgr);

    protected CTimer timerMgr => logic.timerMgr;

    protected ConfigManager configMgr => logic.configMgr;

    protected TableManager tableMgr => logic.tableMgr;

    protected BattleFSM? battleFsm
    {
        get => logic.battleFsm;
        set => logic.battleFsm = value;
    }

    protected LogicConst logicConst => logic.logicConst;

    protected LogicUtil logicUtil => logic.logicUtil;
#pragma warning restore IDE1006

    public virtual void Initialize()
    {
    }

    public virtual void OnUpdate(float deltaTime)
    {
    }

    public virtual void OnDispose()
    {
    }

    /// <summary>Makes the object a member of <paramref name="registry"/>; an object belongs to one layer only.</summary>
    internal void Attach(LogicRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (_logic is not null && _logic != registry)
        {
            throw new InvalidOperationException($"{GetType().Name} already belongs to another logic layer.");
        }

        _logic = registry;
    }

    private T Require<T>(T? manager)
        where T : LogicBehaviour =>
        manager ?? throw new InvalidOperationException(
            $"{GetType().Name} needs the logic manager {typeof(T).Name}, and its logic layer has none registered: LogicManager.Initialize registers them all.");
}
