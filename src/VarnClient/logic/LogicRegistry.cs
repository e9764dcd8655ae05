using VarnClient.Component;
using VarnClient.Logic.Manager;
using VarnCommon.Data;

namespace VarnClient.Logic;

/// <summary>
/// What one battle logic layer keeps: its logic managers by class name with their cached accessors, the current
/// battle state machine, the event ids it has handed out, the random numbers, the two global settings and the
/// timers and routines it has running. One <see cref="LogicManager"/> owns one registry and lets it go in
/// <see cref="LogicManager.OnDispose"/>.
/// </summary>
/// <remarks>
/// The shared services (timer service, design data, tables) are the client session's, reached through the manager
/// registry's accessors; a registry may be given a design data manager of its own, as a replay or a test does.
/// </remarks>
public sealed partial class LogicRegistry
{
#pragma warning disable IDE1006 // the documented names
    private readonly OrderedDictionary<string, LogicBehaviour> logicManagers = new(StringComparer.Ordinal);
#pragma warning restore IDE1006
    private readonly ConfigManager? _config;
    private LogicManager? _logicMgr;
    private EventManager? _eventMgr;
    private NPCDataManager? _npcDataMgr;
    private BattleLogicManager? _battleLogicMgr;
    private EventMappingManager? _evMappingMgr;
    private BattleHandlerManager? _battleHandlerMgr;
    private EmbattlePosManager? _embattlePosMgr;
    private long _evIndex;

    /// <param name="viewportMargin">Half the width of the battle camera's view, in world units.</param>
    /// <param name="seed">The seed of the layer's random numbers: the same seed, data and replies replay a battle.</param>
    /// <param name="config">The design data to read; the manager registry's when none is given.</param>
    internal LogicRegistry(float viewportMargin, int seed, ConfigManager? config)
    {
        logicConst = new LogicConst { Viewport_Margin = viewportMargin };
        logicUtil = new LogicUtil(seed);
        _config = config;
    }

#pragma warning disable IDE1006 // the documented names
    public LogicConst logicConst { get; }

    public LogicUtil logicUtil { get; }

    public LogicManager? logicMgr => _logicMgr ??= GetManager<LogicManager>();

    public EventManager? eventMgr => _eventMgr ??= GetManager<EventManager>();

    public NPCDataManager? npcDataMgr => _npcDataMgr ??= GetManager<NPCDataManager>();

    public BattleLogicManager? battleLogicMgr => _battleLogicMgr ??= GetManager<BattleLogicManager>();

    public EventMappingManager? evMappingMgr => _evMappingMgr ??= GetManager<EventMappingManager>();

    public BattleHandlerManager? battleHandlerMgr => _battleHandlerMgr ??= GetManager<BattleHandlerManager>();

    public EmbattlePosManager? embattlePosMgr => _embattlePosMgr ??= GetManager<EmbattlePosManager>();

    /// <summary>The client session's timer service.</summary>
    public CTimer timerMgr => CTimer.Create();

    /// <summary>The design data this layer reads.</summary>
    public ConfigManager configMgr => _config ?? BaseBehaviour.configMgr;

    /// <summary>The client session's binary tables.</summary>
    public TableManager tableMgr => BaseBehaviour.tableMgr;

    /// <summary>The current battle state machine, set and cleared by <see cref="LogicManager"/>.</summary>
    public BattleFSM? battleFsm { get; set; }

    /// <summary>The last event id handed out; the first event of a layer gets 1.</summary>
    public long evIndex => _evIndex;

    /// <summary>Whether the battle machine runs; shared by every machine of this layer.</summary>
    internal bool bRunning { get; set; }

    /// <summary>Held while the battle machine regenerates every NPC.</summary>
    internal Lock mLock { get; } = new();
#pragma warning restore IDE1006

    /// <summary>The logic managers by class name, in registration order.</summary>
    public IReadOnlyDictionary<string, LogicBehaviour> LogicManagers => logicManagers;

    /// <summary>Creates a <typeparamref name="T"/> and registers it under its class name.</summary>
    /// <exception cref="ArgumentException">A manager of that name is registered already.</exception>
    public T AddManager<T>()
        where T : LogicBehaviour, new() => AddManager(new T());

    /// <summary>Registers <paramref name="obj"/> under <typeparamref name="T"/>'s class name.</summary>
    /// <exception cref="ArgumentException">A manager of that name is registered already.</exception>
    public T AddManager<T>(T obj)
        where T : LogicBehaviour
    {
        ArgumentNullException.ThrowIfNull(obj);
        logicManagers.Add(typeof(T).Name, obj);
        obj.Attach(this);
        return obj;
    }

    /// <summary>The manager registered under <typeparamref name="T"/>'s class name, or none.</summary>
    public T? GetManager<T>()
        where T : class => logicManagers.GetValueOrDefault(typeof(T).Name) as T;

    /// <summary>Makes a logic object of this layer that is not a registered manager (a handler, a scene step).</summary>
    internal T Create<T>()
        where T : LogicBehaviour, new()
    {
        var made = new T();
        made.Attach(this);
        return made;
    }

    /// <summary>Wraps a payload in a new envelope with the next event id of this layer.</summary>
    internal GameEventData NewEvent(GameEventType evType, GameEventBase evParam) => new(++_evIndex, evType, evParam);
}
