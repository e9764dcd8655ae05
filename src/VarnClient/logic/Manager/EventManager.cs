using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Data;
using VarnClient.Logic.Event;

namespace VarnClient.Logic.Manager;

/// <summary>
/// Plays the scene-event script of a map or a dungeon: one step ("turn") at a time, whose position is the battle
/// point and whose events run one after another, each calling a continuation when it is done. The party's walk to
/// the next position opens the next turn.
/// </summary>
/// <remarks>
/// A parameter that cannot be read, an event type without a step, or a step without a position is a fault of the
/// design data: it is logged once with the script, the step and the event, and the script ends there.
/// </remarks>
public sealed class EventManager : LogicBehaviour
{
    private const float PositionTolerance = 1e-5f;

#pragma warning disable IDE1006 // the documented field names
    private readonly Queue<EventData> events = new();
    private readonly Dictionary<EventsType, BaseSceneEvent> sceneEvents = [];
    private int evPosIndex;
    private List<SceneEvent>? sceneEvent;
    private Callback<Vector2>? execOK;
#pragma warning restore IDE1006

    // The step whose events run now, for the messages of data faults; -1 between scripts.
    private int _turn = -1;
    private bool _turnOver;

    /// <summary>How far the script has come.</summary>
    public SceneScriptState State { get; private set; }

    /// <summary>The script that plays or played last, as "map 1001" or "dungeon 101 of chapter 1"; none before the first.</summary>
    public string? ScriptName { get; private set; }

    /// <summary>What ended the script early, or kept it from beginning; none otherwise.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Makes one step object per event type.</summary>
    public override void Initialize()
    {
        sceneEvents[EventsType.SpawnHero] = logic.Create<EvSpawnHero>();
        sceneEvents[EventsType.SpawnEnemy] = logic.Create<EvSpawnEnemy>();
        sceneEvents[EventsType.EnterDungeon] = logic.Create<EvEnterDungeon>();
        sceneEvents[EventsType.ShowDialog] = logic.Create<EvShowDialog>();
        sceneEvents[EventsType.MoveCamera] = logic.Create<EvMoveCamera>();
        sceneEvents[EventsType.MoveNpc] = logic.Create<EvMoveNpc>();
        sceneEvents[EventsType.LoadScene] = logic.Create<EvLoadScene>();
        sceneEvents[EventsType.StartFight] = logic.Create<EvStartFight>();
    }

    /// <summary>Takes a script to play from its first step.</summary>
    public void Initialize(List<SceneEvent>? events)
    {
        evPosIndex = 0;
        sceneEvent = events;
    }

    /// <summary>Starts the map's script, with free battles; a map missing from the design data, or without a script, starts nothing.</summary>
    public void BeginPlayEvent(uint mapid)
    {
        var map = configMgr.GetMapData(mapid);
        if (map is null)
        {
            Refuse($"map {mapid}", $"BeginPlay: the map {mapid} is not in the design data; no scene script starts.");
            return;
        }

        if (map.events is null)
        {
            Refuse($"map {mapid}", $"BeginPlay: the map {mapid} has no scene-event script (datas/Events/{map.eventid}.xml); no scene script starts.");
            return;
        }

        logicConst.SceneType = SceneType.BigScene;
        logicMgr.InitBattleFsm();
        Begin($"map {mapid}", map.events);
        NewTurnEvent(static pos => Log.Info("OnEnterSceneOK event at " + LogicText.Of(pos) + " execute ok!!!"));
    }

    /// <summary>Plays the next step: its position becomes the battle point, and its events run in order.</summary>
    public void NewTurnEvent(Callback<Vector2>? execOK)
    {
        events.Clear();
        this.execOK = execOK;
        _turnOver = false;
        if (sceneEvent is null || evPosIndex >= sceneEvent.Count)
        {
            return;
        }

        _turn = evPosIndex;
        var step = sceneEvent[evPosIndex++];
        if (step.pos is not { } pos)
        {
            Fail($"Scene event data error in {ScriptName}, step {StepName()}: the step has no position (attribute \"pos\"), so it cannot be a battle point. The script ends here.");
            return;
        }

        battleHandlerMgr.Initialize(pos);
        if (GetEventObject(pos) is { } stepEvents)
        {
            foreach (var data in stepEvents)
            {
                events.Enqueue(data);
            }
        }

        MoveNextEvent(pos);
    }

    /// <summary>Runs the next queued event of the turn, or, with the queue empty, the turn's completion.</summary>
    public void MoveNextEvent(Vector2 currPos)
    {
        EventData? data = null;
        while (data is null && events.Count > 0)
        {
            data = events.Dequeue();
        }

        if (data is null)
        {
            CompleteTurn(currPos);
            return;
        }

        Log.Info("MoveNext evType:" + data.type);
        if (!sceneEvents.TryGetValue(data.type, out var step))
        {
            Fail(EventFault(data, $"the event type {(uint)data.type} has no step"));
            return;
        }

        void MoveNext() => MoveNextEvent(currPos);
        try
        {
            if (data.type is EventsType.MoveNpc or EventsType.MoveCamera)
            {
                step.OnExecute(currPos, data.value, MoveNext);
            }
            else
            {
                step.OnExecute(data.value, MoveNext);
            }
        }
        catch (SceneEventDataException e)
        {
            Fail(EventFault(data, e.Message));
        }
    }

    /// <summary>The events of the first step, in script order, standing at <paramref name="currPos"/>; none when there is none.</summary>
    public List<EventData>? GetEventObject(Vector2 currPos)
    {
        if (sceneEvent is null)
        {
            return null;
        }

        foreach (var step in sceneEvent)
        {
            if (step.pos is { } pos && Vector2.DistanceSquared(pos, currPos) < PositionTolerance * PositionTolerance)
            {
                return step.eventObjs;
            }
        }

        return null;
    }

    /// <summary>True when there is no script, or its last step has been taken.</summary>
    public bool IsEndTurnEvent() => sceneEvent is null || evPosIndex >= sceneEvent.Count;

    /// <summary>The position of the step after the current turn's, or none.</summary>
    public Vector2? GetNextPos() => sceneEvent is not null && evPosIndex < sceneEvent.Count ? sceneEvent[evPosIndex].pos : null;

    /// <summary>A hero has walked to its place; when the whole party stands, the next turn opens, or the script is over.</summary>
    public void OnEvMoveNpcOK(object? param)
    {
        var npcid = (long)param!;
        Log.Info("OnEvMoveNpcOK:>" + LogicText.Of(npcid));
        if (npcDataMgr.GetNpcData(npcid) is { } hero)
        {
            hero.npcState = NpcState.Ready;
        }

        if (State != SceneScriptState.Playing || !npcDataMgr.IsAllNpcStateOK(NpcType.Hero, NpcState.Move))
        {
            return;
        }

        if (IsEndTurnEvent())
        {
            Log.Error("IsEndTurnEvent EXEC OK!!!");
            State = SceneScriptState.Finished;
            return;
        }

        NewTurnEvent(static pos => Log.Info("OnNpcMoveOK event at " + LogicText.Of(pos) + " execute ok!!!"));
    }

    /// <summary>The scripts have entered the dungeon: its script plays, with turn-based battles.</summary>
    public void OnEvDungeonEventOK(object? param)
    {
        var entered = (EnterDungeonEvent)param!;
        Log.Info("OnEnterDungeonOK---->>>chapterid:" + entered.chapterid.ToString(CultureInfo.InvariantCulture)
            + " dungeonid:" + entered.dungeonid.ToString(CultureInfo.InvariantCulture));
        logicConst.SceneType = SceneType.Dungeon;
        logicMgr.InitBattleFsm();
        var name = $"dungeon {entered.dungeonid} of chapter {entered.chapterid}";
        var dungeon = configMgr.GetDungeonData(entered.chapterid, entered.dungeonid);
        if (dungeon is null)
        {
            Refuse(name, $"EnterDungeon: the dungeon {entered.dungeonid} of chapter {entered.chapterid} is not in the design data; no dungeon script starts.");
            return;
        }

        if (dungeon.events is null)
        {
            Refuse(name, $"EnterDungeon: the dungeon {entered.dungeonid} has no scene-event script (datas/Events/{dungeon.eventid}.xml); no dungeon script starts.");
            return;
        }

        Begin(name, dungeon.events);
        NewTurnEvent(static pos => Log.Info("OnEnterDungeonOK event at " + LogicText.Of(pos) + " execute ok!!!"));
    }

    /// <summary>Ends the script where it stands, as finished (a map that enters no dungeon at its end).</summary>
    internal void EndScript()
    {
        events.Clear();
        execOK = null;
        State = SceneScriptState.Finished;
    }

    public override void OnDispose()
    {
        events.Clear();
        execOK = null;
        sceneEvent = null;
    }

    private void Begin(string name, List<SceneEvent> script)
    {
        ScriptName = name;
        FailureReason = null;
        State = SceneScriptState.Playing;
        Initialize(script);
    }

    /// <summary>
    /// The turn's queue ran empty: its completion runs once. After the last step, with nobody walking to a next
    /// turn, the script is over.
    /// </summary>
    private void CompleteTurn(Vector2 currPos)
    {
        if (_turnOver)
        {
            return;
        }

        _turnOver = true;
        execOK?.Invoke(currPos);
        if (State == SceneScriptState.Playing && IsEndTurnEvent() && !AnyHeroWalking())
        {
            State = SceneScriptState.Finished;
        }
    }

    private bool AnyHeroWalking()
    {
        foreach (var npc in npcDataMgr.NpcDatas)
        {
            if (npc.npcType == NpcType.Hero && npc.npcState == NpcState.Move)
            {
                return true;
            }
        }

        return false;
    }

    private void Refuse(string name, string reason)
    {
        ScriptName = name;
        Fail(reason);
    }

    private void Fail(string reason)
    {
        Log.Error(reason);
        FailureReason = reason;
        State = SceneScriptState.Failed;
        events.Clear();
        execOK = null;
        sceneEvent = null;
    }

    private string EventFault(EventData data, string reason) =>
        $"Scene event data error in {ScriptName}, step {StepName()}, event {data.type} \"{data.value}\": {reason}. The script ends here.";

    private string StepName()
    {
        var step = sceneEvent is not null && _turn >= 0 && _turn < sceneEvent.Count ? sceneEvent[_turn] : null;
        var number = (_turn + 1).ToString(CultureInfo.InvariantCulture);
        return step?.name is { Length: > 0 } name ? $"{number} \"{name}\"" : number;
    }
}
